using Drel.Engine;

namespace Drel.Game;

/// <summary>The memory check: banners load only on a machine with more than 2500 MB.</summary>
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
