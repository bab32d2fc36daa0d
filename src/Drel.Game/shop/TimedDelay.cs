using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Ready-made waits for timed routines. A wait holds no per-routine state, so one instance can be
/// yielded by any number of routines at once and allocating them per call is pointless.
/// </summary>
public static class TimedDelay
{
    public static readonly WaitForSeconds WFS_0_075 = new(0.075f);
    public static readonly WaitForSeconds WFS_0_15 = new(0.15f);
    public static readonly WaitForSeconds WFS_0_25 = new(0.25f);
    public static readonly WaitForSeconds WFS_0_3 = new(0.3f);
    public static readonly WaitForSeconds WFS_0_5 = new(0.5f);
    public static readonly WaitForSeconds WFS_0_75 = new(0.75f);
    public static readonly WaitForSeconds WFS_1 = new(1f);
    public static readonly WaitForSeconds WFS_1_5 = new(1.5f);
    public static readonly WaitForSeconds WFS_2 = new(2f);
    public static readonly WaitForSeconds WFS_2_5 = new(2.5f);
    public static readonly WaitForSeconds WFS_3 = new(3f);
    public static readonly WaitForSeconds WFS_3_5 = new(3.5f);
    public static readonly WaitForSeconds WFS_4 = new(4f);
    public static readonly WaitForSeconds WFS_4_5 = new(4.5f);
    public static readonly WaitForSeconds WFS_5 = new(5f);
    public static readonly WaitForSeconds WFS_5_5 = new(5.5f);
    public static readonly WaitForSeconds WFS_6 = new(6f);
    public static readonly WaitForSeconds WFS_6_5 = new(6.5f);
    public static readonly WaitForEndOfFrame wf_endFrame = WaitForEndOfFrame.Instance;
}
