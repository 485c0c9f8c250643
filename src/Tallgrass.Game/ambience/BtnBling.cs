using Tallgrass.Engine;
using Tallgrass.Engine.Animation;

namespace Tallgrass.Game;

/// <summary>Loops an attention animation for as long as <see cref="obj"/> is shown (a button that wants pressing).</summary>
public sealed class BtnBling : Component
{
    public SceneObject? obj;
    public Animator? anim;

    protected override void OnUpdate()
    {
        if (obj == null || anim == null || !obj.ActiveInHierarchy) return;
        if (!anim.IsPlaying()) anim.PlayDefault();
    }
}
