using Drel.Engine;

namespace Drel.Game;

/// <summary>How <see cref="DrelBackend.StartAnimation"/> applies its value.</summary>
public enum AnimatorMode
{
    setfloat = 0,
    setint = 1,
    setbool = 2,
    normal = 3,
}

public static partial class DrelBackend
{
    /// <summary>Sets an animator parameter, or plays a state at a playback speed, when the animator runs.</summary>
    public static void StartAnimation(Animator? anim, string Animation, float Speed, AnimatorMode Mode)
    {
        if (anim == null) return;
        if (!anim.IsActiveAndEnabled)
        {
            anim.World.Log.Info("Animator Is Disabled For: " + anim.Name);
            return;
        }
        switch (Mode)
        {
            case AnimatorMode.setfloat: anim.SetFloat(Animation, Speed); break;
            case AnimatorMode.setint: anim.SetInt(Animation, (int)Speed); break;
            case AnimatorMode.setbool: anim.SetBool(Animation, Speed == 1); break;
            case AnimatorMode.normal:
                anim.Speed = Speed;
                anim.Play(Animation);
                break;
        }
    }
}
