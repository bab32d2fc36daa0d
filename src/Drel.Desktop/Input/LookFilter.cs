using System.Numerics;

namespace Drel.Desktop.Input;

/// <summary>
/// Lets through only the mouse movement the player made. After the window is resized, gains or
/// loses focus, or captures the cursor, the captured cursor is put back in the window's middle
/// and the next delta or two are that jump, which would turn the view by a quarter turn.
/// </summary>
public sealed class LookFilter
{
    /// <summary>Frames whose delta is dropped after a change.</summary>
    public const int SettleFrames = 2;

    int width = -1, height = -1;
    bool focused, captured;
    int settle;

    public Vector2 Take(Vector2 delta, int width, int height, bool focused, bool captured)
    {
        if (width != this.width || height != this.height || focused != this.focused || captured != this.captured)
            settle = SettleFrames;
        this.width = width;
        this.height = height;
        this.focused = focused;
        this.captured = captured;
        if (settle > 0)
        {
            settle--;
            return Vector2.Zero;
        }
        return captured && focused ? delta : Vector2.Zero;
    }
}
