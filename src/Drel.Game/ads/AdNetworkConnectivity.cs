namespace Drel.Game;

/// <summary>Online means the advert network can be reached. The built-in one is local, so only --offline says otherwise.</summary>
public sealed class AdNetworkConnectivity(HouseAdNetwork network) : ConnectivityChecker
{
    public override bool IsOnline => network.IsReachable;
}
