using System.Text.Json;
using Drel.Engine;

namespace Drel.Game;

/// <summary>The default save of a new game, read from the game's data files.</summary>
public static class DefaultSave
{
    /// <summary>The new-game records, or null (with a logged reason) when the file is missing or damaged.</summary>
    public static SaveGameSO? Get(World world)
    {
        GameContent.EnsureRegistered(world);
        return Read(world.Resources.Load<TextAsset>(GameContent.DefaultSave), world.Log.Write);
    }

    public static SaveGameSO? Read(TextAsset? asset, Action<LogLevel, string> report)
    {
        if (asset == null)
        {
            report(LogLevel.Error, "Default save is missing; a new game starts from the records' own defaults");
            return null;
        }
        try
        {
            return JsonHelper.FromJson<SaveGameSO>(asset.Text);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NotSupportedException)
        {
            report(LogLevel.Error, $"Default save \"{asset.Name}\" is damaged ({e.Message}); a new game starts from the records' own defaults");
            return null;
        }
    }
}
