using System.Globalization;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;
using Tallgrass.Game;

namespace HL.Utils;

/// <summary>Shows the time: the device's, the network's, or both (with a connection check in the log).</summary>
public class UTimeText : RunOnState
{
    public enum TypeTime { local = 0, internet = 1, all = 2 }

    /// <summary>Year first and 24 h: the build runs on the invariant culture, whose month-first date misreads in most places.</summary>
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    public TypeTime currentType;
    public UiText? TimeText;

    public override void RunMethod()
    {
        TimeText ??= Object.GetComponent<UiText>();
        switch (currentType)
        {
            case TypeTime.local:
                Show(Texts.F("clock.local", Stamp(DateTime.UtcNow.ToLocalTime())));
                break;
            case TypeTime.internet:
                NetworkTime.GetUtcTimeAsync(this, (ok, error, utc) => Show(ok ? Texts.F("clock.network", Stamp(utc)) : Texts.T(error)));
                break;
            case TypeTime.all:
                NetworkTime.GetUtcTimeAsync(this, (ok, error, utc) =>
                    Show(ok ? Texts.F("clock.both", Stamp(utc), Stamp(utc.ToLocalTime())) : Texts.T(error)));
                NetworkTime.HasConnection(this, connected => Log.Info("Connection: " + (connected ? "True" : "False")));
                break;
        }
    }

    public static string Stamp(DateTime t) => t.ToString(Format, CultureInfo.InvariantCulture);

    void Show(string text)
    {
        // A callback may arrive after the text is gone, so the result is then dropped.
        if (TimeText != null && TimeText.IsAlive) TimeText.Text = text;
    }
}
