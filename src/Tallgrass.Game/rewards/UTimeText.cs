/*
 * Puts the current time into a text element when RunMethod is called: the local case fills it at
 * once, while the network cases pass callbacks that write the answer, or the error, through Show.
 */
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace HL.Utils;

/// <summary>Shows the time: the device's, the network's, or both (with a connection check in the log).</summary>
public class UTimeText : RunOnState
{
    public enum TypeTime { local = 0, internet = 1, all = 2 }

    public TypeTime currentType;
    public UiText? TimeText;

    public override void RunMethod()
    {
        // Keeps an assigned text, otherwise looks for one on this same object.
        TimeText ??= Object.GetComponent<UiText>();
        switch (currentType)
        {
            case TypeTime.local:
                Show("Local time = " + DateTime.UtcNow.ToLocalTime());
                break;
            case TypeTime.internet:
                NetworkTime.GetUtcTimeAsync(this, (ok, error, utc) => Show(ok ? "Network time (UTC+0) = " + utc : error));
                break;
            case TypeTime.all:
                NetworkTime.GetUtcTimeAsync(this, (ok, error, utc) =>
                    Show(ok ? $"Network time (UTC+0) = {utc}\nTo local time = {utc.ToLocalTime()}" : error));
                // Started without waiting for the time answer; its result reaches only the log.
                NetworkTime.HasConnection(this, connected => Log.Info("Connection: " + (connected ? "True" : "False")));
                break;
        }
    }

    void Show(string text)
    {
        // A callback may arrive after the text is gone, so the result is then dropped.
        if (TimeText != null && TimeText.IsAlive) TimeText.Text = text;
    }
}
