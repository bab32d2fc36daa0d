using System.Collections;
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>A swinging door. The shop's main door (first child "CloseStatus") also closes and opens the shop.</summary>
public sealed class Door : ObjectBase
{
    public const float SwingTime = 0.7f;

    public bool opened;
    /// <summary>The player's tap listener is installed for this door.</summary>
    public bool IsInisilized;
    public float TargetRotation;

    Action<SceneObject?, float>? tapListener;

    /// <summary>The player's tap on this door: it swings the other way on every tap.</summary>
    public Action<SceneObject?, float> TapListener => tapListener ??= (o, _) =>
    {
        if (o != SceneObject || IsDestroyed) return;
        StartCoroutine(LoadingDoor(opened));
        opened = !opened;
    };

    /// <summary>True while a swing is running.</summary>
    public bool IsSwinging { get; private set; }

    protected override void Start()
    {
        var lower = Name.ToLowerInvariant();
        TargetRotation = lower.Contains('+') ? 90f : -90f;
        if (Name == "DoorOpener") TargetRotation = 180f;
    }

    /// <summary>True for the shop's main door, whose swing closes (or opens) the shop.</summary>
    public bool IsMainDoor => Transform.ChildCount > 0 && Transform.GetChild(0).Name == ObjectKinds.CloseStatus;

    public IEnumerator LoadingDoor(bool Status)
    {
        IsSwinging = true;
        var start = Transform.LocalRotation;
        var euler = Transform.LocalEulerAngles;
        euler.Y += Status ? TargetRotation : -TargetRotation;
        var end = MathUtil.FromEuler(euler);

        if (IsMainDoor)
        {
            PlaySound("Crafting Metallic item 5");
            var shop = DataRuntimeManager.Instance?.ShopData;
            if (shop != null) shop.IsClose = !Status;
        }
        else PlaySound(Status ? "openDoorSound" : "doorCloseSound");

        var elapsed = 0f;
        while (elapsed < SwingTime)
        {
            Transform.LocalRotation = Quaternion.Slerp(start, end, elapsed / SwingTime);
            yield return null;
            elapsed += World.Time.DeltaTime;
        }
        Transform.LocalRotation = end;
        IsSwinging = false;
    }

    void PlaySound(string objectName) => World.Find(objectName)?.GetComponent<AudioSource>()?.Play();
}
