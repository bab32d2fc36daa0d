namespace Drel.Game;

/// <summary>Tells whether the device is online. The desktop game needs no network, so it reports online.</summary>
public class ConnectivityChecker
{
    public virtual bool IsOnline => true;
}
