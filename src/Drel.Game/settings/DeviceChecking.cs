using Drel.Engine;

namespace Drel.Game;

/// <summary>The memory check: a device with 2500 MB or less gets no banner.</summary>
public sealed class DeviceChecking : Singleton<DeviceChecking>
{
    public bool canLoadBanner = true;
    int ramCheck = 2500;

    protected override void OnCreatedSingleton()
    {
        DontDestroyOnLoad();
        ramCheck = 2500;
        canLoadBanner = World.Options.SystemMemoryMB > ramCheck;
    }
}
