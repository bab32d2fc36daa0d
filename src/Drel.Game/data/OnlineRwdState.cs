namespace Drel.Game;

/// <summary>The state of one online gift.</summary>
[Serializable]
public sealed class OnlineRwdState
{
    public bool canClaim;
    public bool hasClaim;
    public bool hasMiss;
}
