/*
 * Drives the engine from a script for the interface tests. The constructor starts a runtime,
 * installs scripted input of the given window size and makes the canvas that widgets without a
 * parent go under. Tests build widgets, advance frames and read the result; Dispose ends the
 * runtime.
 */
using System.Numerics;
using Tallgrass.Engine.Input;
using Tallgrass.Game;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Engine.Tests.Ui;

/// <summary>A runtime with scripted input and one screen canvas; helpers to build widgets and press them.</summary>
internal sealed class UiRig : IDisposable
{
    public readonly Runtime Rt;
    public readonly ScriptedInput Src;
    public readonly Canvas Canvas;

    public UiRig(int width = 1280, int height = 720)
    {
        Rt = new Runtime();
        Src = new ScriptedInput(width, height);
        Engine.Input.Input.Install(Rt, Src, GameActions.Defaults());
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public Transform Root => Canvas.Transform;

    public T Add<T>(string name, Transform? parent, Vector2 anchor, Vector2 size, Vector2 position = default) where T : Component, new()
    {
        var o = new SceneObject(name, parent ?? Root);
        o.AddComponent<UiRect>().Place(anchor, size, position);
        return o.AddComponent<T>();
    }

    public UiButton Button(string name, Transform? parent, Vector2 center, Vector2 size)
    {
        var img = Add<UiImage>(name, parent, Vector2.Zero, size, center);
        // With the pivot in the middle, center is where the button's middle lands, not one of its
        // corners.
        img.Rect.Pivot = new Vector2(0.5f);
        return img.Object.AddComponent<UiButton>();
    }

    public void Frame(int n = 1) => Rt.Run(n);

    /// <summary>Presses and releases the left mouse button at a window pixel (one frame each).</summary>
    public void Click(Vector2 at)
    {
        // Press and release each need their own frame: set back to back, the button would be up
        // again before a frame could read it.
        Src.MoveMouse(at.X, at.Y).SetMouseButton(MouseButton.Left, true);
        Frame();
        Src.SetMouseButton(MouseButton.Left, false);
        Frame();
    }

    public void Dispose() => Rt.Dispose();
}
