using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>
/// Carries animation moments (a blow landing) to code: clips and attack states call Method1..Method6 by
/// name, and each runs the callback registered in that place, if any.
/// </summary>
public class AnimationEventRef : Component
{
    [NotCopied] public List<Action> MethodsToCall = new();
    [NotCopied] public string[] _methods = Array.Empty<string>();

    public void Init(Action[] methods)
    {
        // A pooled animal comes back here on every spawn: refill what is there.
        MethodsToCall.Clear();
        MethodsToCall.AddRange(methods);
        if (_methods.Length != methods.Length) _methods = new string[methods.Length];
        for (int i = 0; i < methods.Length; i++) _methods[i] = methods[i].Method.Name;
    }

    public void Method1() => Run(1);
    public void Method2() => Run(2);
    public void Method3() => Run(3);
    public void Method4() => Run(4);
    public void Method5() => Run(5);
    public void Method6() => Run(6);

    void Run(int n)
    {
        if (MethodsToCall.Count >= n) MethodsToCall[n - 1]();
    }
}
