using System.Globalization;
using System.Numerics;
using Drel.Engine;
using Quendari.Enum;

namespace Drel.Game;

/// <summary>
/// Static helpers shared across the game: preference access, scene loading and text parsing.
/// The player and customer helpers live in partial files next to their users.
/// </summary>
public static partial class DrelBackend
{
    static World W => World.Current;

    public static string GetValueFromString(string ID) => W.Prefs.GetString(ID);

    public static float GetValueFromFloat(string ID) => W.Prefs.GetFloat(ID);

    /// <summary>Stores <paramref name="Information"/> as the given kind; text that is not a number is refused with a log line.</summary>
    public static void SaveData(string ID, string Information, DataType Mode)
    {
        switch (Mode)
        {
            case DataType.stringV:
                W.Prefs.SetString(ID, Information ?? "");
                break;
            case DataType.floatV:
                if (float.TryParse(Information, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) W.Prefs.SetFloat(ID, f);
                else W.Log.Error($"Preference '{ID}' not saved: \"{Information}\" is not a number");
                break;
            case DataType.IntV:
                if (int.TryParse(Information, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) W.Prefs.SetInt(ID, i);
                else W.Log.Error($"Preference '{ID}' not saved: \"{Information}\" is not a whole number");
                break;
        }
    }

    static string? VolumeKey(VolumeMode Mode) => Mode switch
    {
        VolumeMode.music => DrelRef.MusicVolumeKey,
        VolumeMode.sound => DrelRef.SoundVolumeKey,
        VolumeMode.effect => DrelRef.EffectVolumeKey,
        _ => null,
    };

    public static float GetVolume(VolumeMode Mode) => VolumeKey(Mode) is { } key ? W.Prefs.GetFloat(key) : 0f;

    public static void SetVolume(float Value, VolumeMode Mode)
    {
        if (VolumeKey(Mode) is { } key) W.Prefs.SetFloat(key, Value);
    }

    /// <summary>Shows <paramref name="Inactive"/> for 0 and <paramref name="Active"/> for 1; any other value leaves the image.</summary>
    public static void ChangeSpriteModeFromFloat(Sprite? Active, Sprite? Inactive, UIImage? Manager, float Value)
    {
        if (Manager == null) return;
        if (Value == 0) Manager.Sprite = Inactive;
        else if (Value == 1) Manager.Sprite = Active;
    }

    /// <summary>Loads a scene in place of the current one; an index outside the build list is logged, not thrown.</summary>
    public static void LoadSceneMode(SceneLoadMode Mode, int Value)
    {
        var scenes = W.Scenes;
        int index;
        switch (Mode)
        {
            case SceneLoadMode.next: index = scenes.ActiveScene.BuildIndex + 1; break;
            case SceneLoadMode.back: index = scenes.ActiveScene.BuildIndex - 1; break;
            case SceneLoadMode.target: index = Value; break;
            case SceneLoadMode.refesh: index = scenes.ActiveScene.BuildIndex; break;
            default: return;
        }
        if (index < 0 || index >= scenes.SceneCount)
        {
            W.Log.Error($"Cannot load scene: build index {index} is not in the build list ({scenes.SceneCount} scenes)");
            return;
        }
        scenes.LoadScene(index);
    }

    /// <summary>The first run of digits as a number (0 without digits); a run too long for an int gives int.MaxValue.</summary>
    public static int ExtractNumberFromString(string input)
    {
        if (string.IsNullOrEmpty(input)) return 0;
        var i = 0;
        while (i < input.Length && !char.IsAsciiDigit(input[i])) i++;
        long n = 0;
        for (; i < input.Length && char.IsAsciiDigit(input[i]); i++)
        {
            n = n * 10 + (input[i] - '0');
            if (n > int.MaxValue) return int.MaxValue;
        }
        return (int)n;
    }

    /// <summary>Reads "(x, y, z)"; anything else logs "Invalid Vector3 string: ..." and gives zero.</summary>
    public static Vector3 StringToVector3(string s)
    {
        var cleaned = (s ?? "").Replace("(", "", StringComparison.Ordinal).Replace(")", "", StringComparison.Ordinal);
        var parts = cleaned.Split(',');
        if (parts.Length == 3
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var z))
            return new Vector3(x, y, z);
        W.Log.Error("Invalid Vector3 string: " + cleaned);
        return Vector3.Zero;
    }
}
