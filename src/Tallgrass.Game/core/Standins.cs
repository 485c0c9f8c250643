/*
 * Declares plain physics, interface and input types whose members mostly just hold values. Nothing
 * here moves a RigidBody or draws a Text; Button.Click and Input.GetAxis are the methods that act
 * on what was stored. Input is static, so its axes are shared by all callers.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Rendering;

// Minimal stand-ins for engine pieces that are still being built; each goes as soon as the real one lands.
namespace Tallgrass.Game.Standins;

public enum Interpolation { None, Interpolate, Extrapolate }
public enum CollisionDetection { Discrete, Continuous, ContinuousDynamic }

public sealed class RigidBody : Component
{
    public Vector3 Velocity;
    public bool UseGravity = true, IsKinematic;
    public Interpolation Interpolation;
    public CollisionDetection CollisionDetection;
}

public sealed class BoxCollider : Collider { }
public sealed class CapsuleCollider : Collider { }
public sealed class SphereCollider : Collider { public float Radius = 1f; }

public sealed class Text : Component { public string text = ""; public Color color = Color.White; }
public sealed class Sprite { public string Name = ""; }
public sealed class Image : Component { public float fillAmount = 1f; public Sprite? sprite; }

public sealed class Button : Component
{
    public bool interactable = true;
    public event Action? onClick;
    /// <summary>
    /// A click while interactable is false does nothing, and one without subscribers is harmless.
    /// </summary>
    public void Click() { if (interactable) onClick?.Invoke(); }
}

public static class Input
{
    public static readonly Dictionary<string, float> axes = new();
    /// <summary>
    /// An axis that was never written reads as 0 instead of throwing; a written value stays until
    /// it is replaced.
    /// </summary>
    public static float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;
    public static bool JoystickVisible = true;
}
