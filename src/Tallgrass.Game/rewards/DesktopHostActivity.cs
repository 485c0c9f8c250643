using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>The desktop stands in for the host application: it can only close the game.</summary>
public sealed class DesktopHostActivity : IHostActivity
{
    public bool Call(string method)
    {
        if (method != "U3DToAndroidExit") return false;
        // Leaving must never lose progress: store it and write the file before the loop ends.
        StaticData.Save();
        Prefs.Store.Flush();
        if (Runtime.HasCurrent) Runtime.Current.RequestQuit();
        return true;
    }
}
