namespace Drel.Engine;

/// <summary>Layer bit masks: bit n set means layer n (0–31) takes part.</summary>
public static class LayerMask
{
    public const int Everything = -1;
    public const int Nothing = 0;

    /// <summary>The mask of the given layers; numbers outside 0–31 are ignored.</summary>
    public static int GetMask(params int[] layers)
    {
        var m = 0;
        foreach (var l in layers)
            if (l is >= 0 and < 32) m |= 1 << l;
        return m;
    }

    /// <summary>Every layer except the given ones.</summary>
    public static int AllExcept(params int[] layers) => ~GetMask(layers);

    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}
