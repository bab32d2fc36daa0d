/*
 * Checks which sounds the game plays, how loud they are and where they are heard from, by reading
 * what the silent backend records. Most tests build a ShopFixture, clear the sound history, act
 * through keys, aiming or menu widgets, and then look at the recorded clip, volume and gain. The
 * settings tests switch effects or music off, or move the sliders, and compare the resulting
 * volumes. The panning test needs no shop and calls AudioSystem.Spatialise directly.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;
using Drel.Tests.Stock;

namespace Drel.Tests.Settings;

/// <summary>What the player hears: each effect's clip and volume, the effects and music flags, and where a sound comes from.</summary>
public class AudioEffectTests
{
    [Theory]
    // operation, clip, volume
    [InlineData("PlayStepAudio", "stepSound", 1f)]
    [InlineData("PlayAddItemToCartAudio", "addItemToCartSound", 1f)]
    [InlineData("PlayClickBtnAudio", "clickSound", 1f)]
    [InlineData("PlayCorrectAudio", "correctSound", 1f)]
    [InlineData("PlayWrongAudio", "wrongSound", 1f)]
    [InlineData("PlayTakeBoxAudio", "takeBoxSound", 1f)]
    [InlineData("PlayTrashCloseAudio", "trashCloseSound", 0.5f)]
    [InlineData("PlayPlaceShelfAudio", "placeShelfSound", 1f)]
    [InlineData("PlayShopOpenAudio", "shopOpenSound", 1f)]
    [InlineData("PlayScanItemAudio", "scanItemSound", 1f)]
    [InlineData("PlayOpenDrawerAudio", "openDrawerSound", 1f)]
    [InlineData("PlayCloseDrawerAudio", "closeDrawerSound", 1f)]
    [InlineData("PlayPaperMoneyAudio", "paperMoneySound", 1f)]
    [InlineData("PlayCoinAudio", "coinSound", 1f)]
    [InlineData("PlayPlaceItemOnTableAudio", "placeItemOnTableSound", 0.5f)]
    [InlineData("PlayBigBoxDropAudio", "bigBoxDropSound", 1f)]
    [InlineData("PlayNPCGoInShopAudio", "npcGoInShopSound", 1f)]
    [InlineData("PlayItemArrivedAudio", "itemArrivedSound", 1f)]
    [InlineData("PlayItemCollectAudio", "itemCollectSound", 0.5f)]
    public void Each_effect_plays_its_clip_at_its_volume_and_none_with_effects_off(string operation, string clip, float volume)
    {
        using var f = new ShopFixture();
        var audio = f.Audio();
        // The method is found by its name at run time, so renaming one in DrelAudioManager still
        // compiles but breaks its row here.
        var play = typeof(DrelAudioManager).GetMethod(operation, Type.EmptyTypes)!;
        f.Sound().ClearHistory();
        play.Invoke(audio, null);
        // Single also fails if the call plays a second sound, so each method must play exactly
        // one.
        var p = Assert.Single(f.Sound().Played);
        Assert.Equal(clip, p.Clip);
        Assert.Equal(volume, p.Volume, 5);
        Assert.True(p.OneShot);

        // SetSfx takes no value; called once on a new shop, it turns the effects off.
        f.OtherData.SetSfx();
        f.Sound().ClearHistory();
        play.Invoke(audio, null);
        Assert.Empty(f.Sound().Played);
    }

    /// <summary>
    /// Takes the newest sound with this clip, so other sounds from the same action do not disturb
    /// the check. With no match Last throws, which fails the test.
    /// </summary>
    static SilentAudioBackend.PlayedSound Last(ShopFixture f, string clip) => f.Sound().Played.Last(p => p.Clip == clip);

    [Fact]
    public void Picking_up_dropping_and_trashing_a_box_play_their_effects()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        f.Sound().ClearHistory();
        var box = f.StartBox();
        f.PickUp(box);
        Assert.Equal(1f, Last(f, "takeBoxSound").Volume);

        // Dropping plays the same clip as picking up, so without clearing here the earlier pick-up
        // would satisfy the next check.
        f.Sound().ClearHistory();
        f.PressKey(Key.G);
        Assert.Equal(1f, Last(f, "takeBoxSound").Volume);

        f.PickUp(box);
        f.AimAtBin();
        f.Sound().ClearHistory();
        f.PressKey(Key.G);
        // The trash sound is looked for only after two seconds, which leaves the thrown box time
        // to reach the bin.
        f.Seconds(2f);
        Assert.Equal(0.5f, Last(f, "trashCloseSound").Volume, 5);
    }

    [Fact]
    public void Stocking_a_shelf_turning_the_sign_and_pressing_a_button_play_their_effects()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        var box = f.StartBox();
        f.PickUp(box);
        f.AimAtGroup(f.FrontGroup());
        f.Sound().ClearHistory();
        f.PressKey(Key.F);
        Assert.Equal(1f, Last(f, "addItemToCartSound").Volume);

        f.Sound().ClearHistory();
        f.Scene.Sign.Toggle();
        Assert.Equal(1f, Last(f, "shopOpenSound").Volume);

        f.Sound().ClearHistory();
        Assert.True(f.Linker.SettingBtn!.Press());
        Assert.Equal(1f, Last(f, "clickSound").Volume);
        Assert.True(f.World.Log.Contains("CLICK!!!!!!"));
    }

    [Fact]
    public void Placing_moved_furniture_plays_the_big_drop_where_it_lands()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        var shelf = f.Shelf(1);
        var g = shelf.Shelfs.Single(s => s.Name == "Group 0-0").Transform.Position;
        // Stands 1.6 in front of the shelf group on its -Z side and aims 0.2 above its origin.
        f.StandAndAim(new Vector3(g.X, 0, g.Z - 1.6f), g + new Vector3(0, 0.2f, 0));
        // Furniture is picked up by a long hold, not a press, and the flag below confirms that it
        // worked.
        f.Hold(120);
        Assert.True(f.Flags.IsMovingObject);
        f.StandAndAim(new Vector3(-2f, 0, 0.8f), new Vector3(-2f, 0, 2.2f));
        f.Step(2);
        // The short full-volume distance leaves the landing spot outside it, so distance must
        // lower the gain. Volume stays 1, because it holds the effect's own level and Gain holds
        // what distance makes of it.
        f.World.Audio.FullVolumeDistance = 0.5f;
        f.Sound().ClearHistory();
        f.PressKey(Key.Space);
        Assert.False(f.Flags.IsMovingObject);
        var drop = Last(f, "bigBoxDropSound");
        Assert.Equal(1f, drop.Volume);
        Assert.True(drop.Gain < 1f);
    }

    [Fact]
    public void With_effects_off_no_effect_plays_but_the_music_goes_on()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        f.OpenSettings();
        f.Flip(f.Panel().sfxAnim!);
        f.CloseSettings();
        f.Sound().ClearHistory();
        f.PickUp(f.StartBox());
        // Effects are one-shots, and this filter keeps the music out of the check.
        Assert.DoesNotContain(f.Sound().Played, p => p.OneShot);
        Assert.True(f.Audio().backgroundMS!.IsPlaying);
        // The effects flag must not work through the master volume, or the music would fall silent
        // too.
        Assert.Equal(1f, f.Sound().MasterVolume);
    }

    [Fact]
    public void With_music_off_nothing_is_heard_not_even_the_effects()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        f.OpenSettings();
        f.Flip(f.Panel().musicAnim!);
        f.CloseSettings();
        f.Sound().ClearHistory();
        f.PickUp(f.StartBox());
        Assert.False(f.Audio().backgroundMS!.IsPlaying);
        // Effects may still be played with music off; what silences them is the master volume of 0
        // recorded with each.
        Assert.All(f.Sound().Played, p => Assert.Equal(0f, p.MasterVolume));
        Assert.Equal(0f, f.Sound().MasterVolume);
    }

    [Fact]
    public void With_music_off_at_start_the_music_waits_paused_and_the_listener_is_silent()
    {
        // Both shops use this folder, one after the other. keepData leaves the save in place when
        // the first is disposed, so the test has to delete the folder itself at the end.
        var path = ShopFixture.NewDataPath();
        try
        {
            using (var f = new ShopFixture(path, keepData: true))
            {
                f.OtherData.SetMusic();
                f.Save();
            }
            using (var f = new ShopFixture(path, keepData: true))
            {
                Assert.False(f.OtherData.Music);
                Assert.False(f.Audio().backgroundMS!.IsPlaying);
                Assert.Equal(0f, f.Sound().MasterVolume);
            }
        }
        finally { Directory.Delete(path, true); }
    }

    [Fact]
    public void The_volume_sliders_scale_music_and_effects_apart_and_the_master_scales_both()
    {
        using var f = new ShopFixture();
        var menu = f.Menu();
        f.OpenSettings();
        menu.musicVolume!.Value = 0.5f;
        menu.effectsVolume!.Value = 0.25f;
        menu.masterVolume!.Value = 0.8f;
        f.Step();
        var bg = f.World.Audio.Voices.Single(v => v.Clip.Name == SoundSynth.MusicName);
        // The music's own level of 0.2 times its slider gives 0.1. The master's 0.8 is not part of
        // a voice's volume and is checked separately below.
        Assert.Equal(0.2f * 0.5f, bg.Volume, 5);
        f.Sound().ClearHistory();
        f.Audio().PlayTrashCloseAudio();
        // The effect's own 0.5 times the slider's 0.25 gives 0.125, untouched by the music slider.
        Assert.Equal(0.5f * 0.25f, Last(f, "trashCloseSound").Volume, 5);
        Assert.Equal(0.8f, f.Sound().MasterVolume, 5);
    }

    [Theory]
    // where the sound is from the listener (right, up, forward), pan sign, quieter than the same distance ahead
    [InlineData(0f, 0f, 3f, 0, false)]
    [InlineData(0f, 0f, -3f, 0, true)]
    [InlineData(-3f, 0f, 0f, -1, false)]
    [InlineData(3f, 0f, 0f, 1, false)]
    public void A_sound_in_the_world_is_panned_and_quieter_behind_and_far_away(float x, float y, float z, int panSign, bool quieter)
    {
        // The reference is a sound 3 ahead of the listener, with full volume up to a distance of
        // 2; each row is compared with its gain.
        var (front, _) = AudioSystem.Spatialise(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(0, 0, 3), 2f);
        var (gain, pan) = AudioSystem.Spatialise(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(x, y, z), 2f);
        // Rounding to three decimals first turns a stray pan such as 0.0004 into 0, so its sign is
        // 0 as well.
        Assert.Equal(panSign, Math.Sign(MathF.Round(pan, 3)));
        // The rows to the left and right expect false, so a sound at the side must not be quieter
        // than one ahead.
        Assert.Equal(quieter, gain < front - 1e-4f);
        var (near, _) = AudioSystem.Spatialise(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(0, 0, 1.5f), 2f);
        var (far, _) = AudioSystem.Spatialise(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(0, 0, 12f), 2f);
        // At 1.5 the sound is within the full-volume distance of 2, so its gain is exactly 1.
        Assert.Equal(1f, near);
        Assert.True(far < front);
    }

    [Fact]
    public void A_box_dropped_and_then_left_behind_is_heard_from_behind()
    {
        using var f = new ShopFixture();
        f.Seconds(0.5f);
        var box = f.StartBox();
        f.PickUp(box);
        f.World.Audio.FullVolumeDistance = 0.5f;
        var cam = f.Player.CameraTransform!;
        // With no rotation the camera looks along +Z, so the box is dropped in front of it.
        cam.Rotation = Quaternion.Identity;
        f.Step();
        f.Sound().ClearHistory();
        f.PressKey(Key.G);
        // The voice itself is kept, not a copied reading, so its gain and pan can be read again
        // after each turn.
        var voice = f.World.Audio.Voices.Last(v => v.Clip.Name == "takeBoxSound");
        var ahead = voice.SpatialGain;

        // Turn round while it still sounds: it is now behind the player.
        cam.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * cam.Rotation;
        // Gain and pan follow the camera only when the world steps, so each turn needs a step
        // before the checks.
        f.Step();
        Assert.False(voice.IsFinished);
        Assert.True(voice.SpatialGain < ahead);
        // Straight behind is still near the middle, so only the gain tells it from a sound ahead.
        Assert.True(MathF.Abs(voice.Pan) < 0.5f);

        // A quarter turn puts it to one side.
        cam.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) * cam.Rotation;
        f.Step();
        // The turns add up to 270 degrees from the first view, which puts the box at the side. The
        // absolute value accepts either side.
        Assert.True(MathF.Abs(voice.Pan) > 0.5f);
    }
}
