namespace Tallgrass.Engine;

/// <summary>
/// State every runtime keeps a copy of its own (the random source, the widget focus, the game's session...),
/// made on first use in that runtime. So two runs, even at once on two threads, never see each other's.
/// Code that runs with no runtime at all shares one copy.
/// </summary>
public sealed class RunLocal<T> where T : class
{
    readonly int slot = Runtime.NewSlot();
    readonly Func<T> make;
    T? detached;

    public RunLocal(Func<T> make) => this.make = make;

    public T Value
    {
        get => Runtime.CurrentOrNull is { } rt ? rt.Local(slot, make) : detached ??= make();
        set
        {
            if (Runtime.CurrentOrNull is { } rt) rt.SetLocal(slot, value);
            else detached = value;
        }
    }

    /// <summary>Gives <paramref name="runtime"/> its value (whether or not it is current).</summary>
    public void Set(Runtime runtime, T value) => runtime.SetLocal(slot, value);
}

/// <summary>A setting of the engine each runtime holds its own value of (the interface scale, ...), starting at <c>initial</c>.</summary>
public sealed class RunValue<T> where T : struct
{
    sealed class Box { public T Value; }
    readonly RunLocal<Box> local;

    public RunValue(T initial) => local = new(() => new Box { Value = initial });

    public T Value { get => local.Value.Value; set => local.Value.Value = value; }
}
