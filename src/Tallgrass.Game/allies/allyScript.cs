using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>
/// The first ally we had, before <see cref="Ally"/>: it keeps clear of other allies it bumps into and notes
/// an animal inside its sphere as its enemy. Nothing else in the game reads it.
/// </summary>
public class allyScript : Component
{
    public bool isAlly;
    [NotCopied] public SceneObject? pl;
    [NotCopied] public SceneObject? enemy;
    [NotCopied] public Vector3 startPos;
    [NotCopied] public bool changeStand;
    public float turnSpeed = 2f;
    public bool isStand, isRun;
    public string[] textures = Array.Empty<string>();
    public MeshRenderer? rend;
    public string[] idleAnimations = Array.Empty<string>();
    public SceneObject? plane;

    [NotCopied] RigidBody? body;

    protected override void OnStart()
    {
        pl = PlayerController.Instance?.Object;
        startPos = Transform.Position;
        changeStand = Rand.Value < 0.5f;
    }

    protected override void OnContactEnter(Contact contact)
    {
        if (!contact.Other.IsAlive || contact.OtherObject.Tag != "ally") return;
        body ??= GetComponent<RigidBody>();
        body?.AddForce(-contact.Impulse, ForceMode.Force);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (isAlly && other.IsAlive && other.Object.Tag == "Animal") enemy ??= other.Object;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.IsAlive && other.Object.Tag == "Animal") enemy = null;
    }
}
