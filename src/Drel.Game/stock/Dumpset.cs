using System.Collections;
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>The dumpster outside: its lids open while the player stands at it.</summary>
public sealed class Dumpset : Component
{
    /// <summary>The lids, each with an animator holding "OpenLid" and "CloseLid01".</summary>
    public SceneObject[] BodyCap = [];
    public Quaternion ClosedRotation = Quaternion.Identity;
    /// <summary>An opening is under way.</summary>
    public bool IsBussy;

    protected override void Start()
    {
        if (BodyCap.Length > 0 && BodyCap[0] != null) ClosedRotation = BodyCap[0].Transform.Rotation;
    }

    /// <summary>The player walked into (true) or out of (false) the "TriggerTrash" zone.</summary>
    public void OpenBox(bool Status)
    {
        if (Status)
        {
            if (IsBussy) return;
            StartCoroutine(Lids(true));
            IsBussy = true;
            return;
        }
        if (IsBussy) StopAllCoroutines();
        StartCoroutine(Lids(false));
    }

    IEnumerator Lids(bool open)
    {
        yield return new WaitForEndOfFrame();
        foreach (var lid in BodyCap)
            lid?.GetComponent<Animator>()?.Play(open ? "OpenLid" : "CloseLid01");
        IsBussy = false;
    }
}
