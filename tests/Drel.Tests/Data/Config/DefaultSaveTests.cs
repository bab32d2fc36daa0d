/*
 * Checks what a new game starts with and when the default save is used at all. NewGame builds a
 * DataRuntimeManager alone in a TestWorld and gives it the parsed default save, from which it
 * makes its records. The last test runs the whole shop twice on one data folder instead, because
 * it needs files left by an earlier game.
 */
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Engine;

namespace Drel.Tests.Data.Config;

public sealed class DefaultSaveTests : IDisposable
{
    readonly TestWorld tw = new();
    World W => tw.World;
    public void Dispose() => tw.Dispose();

    DataRuntimeManager NewGame()
    {
        DataRuntimeManager m;
        // The default save is assigned inside the build scope so that the manager has it when it
        // makes its records. It can be null, as the damaged file below shows.
        using (W.BeginBuild())
        {
            m = new SceneObject("DataRuntime").AddComponent<DataRuntimeManager>();
            m.defaultSaveGameFile = DefaultSave.Get(W);
        }
        return m;
    }

    [Fact]
    public void A_new_game_starts_with_two_empty_shelves_and_one_full_box_of_a_licensed_product()
    {
        var m = NewGame();
        var shop = m.ShopData;
        var catalogue = Catalogue.Get(W);

        Assert.Equal((150f, 10, 1, 0, ""), (shop.Cash, shop.Energy, shop.Level, shop.ExpandedLevel, shop.Launcher));
        Assert.True(shop.IsClose);
        var shelves = shop.GetAllShelf();
        Assert.Equal(2, shelves.Count);
        Assert.All(shelves, s => Assert.Empty(s.GetAllTriggerShelf()));
        var box = Assert.Single(shop.GetAllBox());
        Assert.Equal(8, box.ItemCount);
        Assert.Equal(0f, box.DeliTime);
        var product = catalogue.GetItemSO(box.ItemName);
        Assert.NotNull(product);
        // The first box must hold goods the new shop is licensed for, or the player would start
        // with stock of a licence still to be bought.
        Assert.Same(catalogue.DefaultLicense, product.License);
        Assert.True(shop.IsUnlockedLicense(catalogue.DefaultLicense!.NameLicense));
        Assert.Equal(0, m.OtherData.TutorialIndex);
    }

    [Fact]
    public void The_new_game_records_are_copies_so_playing_never_changes_the_default()
    {
        var m = NewGame();
        m.ShopData.GetAllBox().Clear();
        m.ShopData.AddCash(1000);
        // If the records were shared and not copied, the cleared list and the added 1000 would
        // show up here.
        Assert.Single(m.defaultSaveGameFile!.shopDataRuntime.GetAllBox());
        Assert.Equal(150f, m.defaultSaveGameFile.shopDataRuntime.Cash);
    }

    [Fact]
    public void A_damaged_default_save_is_reported_and_the_game_starts_from_the_record_defaults()
    {
        W.Resources.Register(GameContent.DefaultSave, new TextAsset("default_save.json", "{ \"shopDataRuntime\": [ }"));
        var m = NewGame();
        Assert.Null(m.defaultSaveGameFile);
        Assert.True(W.Log.Contains("Default save \"default_save.json\" is damaged", LogLevel.Error));
        Assert.Empty(m.ShopData.GetAllBox());
        // The shipped default save also starts with 150, so this figure alone proves nothing; the
        // empty box list shows that no default save was used.
        Assert.Equal(150f, m.ShopData.Cash);
    }

    [Fact]
    public void The_default_save_is_read_only_when_a_record_has_no_file()
    {
        var path = Drel.Tests.Shop.ShopFixture.NewDataPath();
        try
        {
            // Nothing in this block asks for a save, so the 25 must be on the disk by the time the
            // fixture is disposed. The second fixture then reads 150 + 25 = 175.
            using (var first = new Drel.Tests.Shop.ShopFixture(path, keepData: true))
            {
                // A new game: its records come from the default save.
                Assert.NotNull(DataRuntimeManager.Instance!.defaultSaveGameFile);
                Assert.Equal(150f, first.ShopData.Cash);
                first.ShopData.AddCash(25);
            }
            using var again = new Drel.Tests.Shop.ShopFixture(path, keepData: true);
            // A returning player's four files are all there: the default save is never parsed.
            Assert.Null(DataRuntimeManager.Instance!.defaultSaveGameFile);
            Assert.Equal(175f, again.ShopData.Cash);
        }
        finally
        {
            // The second fixture is disposed on leaving the try block, before this runs. A folder
            // that still cannot be deleted does not fail the test.
            try { Directory.Delete(path, true); } catch (IOException) { }
        }
    }
}
