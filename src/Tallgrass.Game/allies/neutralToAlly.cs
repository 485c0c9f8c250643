using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game;

/// <summary>
/// Withdraws the get-ally button when a tamable animal or a mission giver walks out of its sphere. The sphere
/// stays off for the first <see cref="timer"/> seconds, so nothing is withdrawn while the level settles.
/// </summary>
public class neutralToAlly : Component
{
    public string? herd_sprite, baby_sprite;
    public SceneObject? btnGetAlly;
    public SceneObject? ally, allyLover, misObj;
    public float timer;
    public SceneObject? plGm, hChild, textLvl;
    public Transform? parent;
    public Component? box;

    static readonly string[] WithdrawTags = { "neutral", "ally", "misGiver" };

    [NotCopied] SphereCollider? sphere;
    [NotCopied] bool switchedOn;

    SphereCollider? Sphere => sphere != null && sphere.IsAlive ? sphere : sphere = GetComponent<SphereCollider>();

    protected override void OnUpdate()
    {
        if (timer > 0f)
        {
            timer -= Time.DeltaTime;
            if (Sphere is { Enabled: true } s) s.Enabled = false;
            return;
        }
        if (switchedOn) return;
        switchedOn = true;
        if (Sphere != null) Sphere.Enabled = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.IsAlive) return;
        foreach (var tag in WithdrawTags)
        {
            if (other.Object.Tag != tag) continue;
            misObj = null;
            ally = null;
            allyLover = null;
            btnGetAlly?.SetActive(false);
        }
    }

    /// <summary>Bound to a button; it asks nothing of the animal.</summary>
    public void GetOverHere() { }
}
