using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>A fresh profile's first level, come to from the menu, opens with the tutorial (once: its end marks it done).</summary>
public sealed class FirstStart : Component
{
    public TutorialController? tutorial;

    protected override void OnStart()
    {
        // A level asked for on the command line is a tester's or a tool's, not a first start.
        if (tutorial == null || Launch.Level != null || !TutorialController.OpensAtStart) return;
        Log.Info("first start: the tutorial opens");
        tutorial.Show();
    }
}
