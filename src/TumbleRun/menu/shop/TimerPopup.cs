using System.Globalization;
using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Menu.Shop;

/// <summary>
/// The countdown pop-up of a suit that opens some days after the first launch: while time is left
/// it keeps the shop's slots locked; once the day has come it unlocks them and closes.
/// </summary>
public sealed class TimerPopup : GameComponent
{
    public ShopScript? shopScript;
    public TextMesh? timer;
    [RuntimeState] private DateTime endTime;
    [RuntimeState] private long shownSecond = long.MinValue;

    protected override void OnEnabled()
    {
        endTime = OpenMoment(PublicParam, LastIndexOf(PublicParam, PublicParam.current_suit));
        shownSecond = long.MinValue;
        WriteTimer();
        if (HasTimeLeft(endTime - Engine.WallClock.Now))
        {
            shopScript?.SetSlotsEnabled(false);
        }
        else
        {
            shopScript?.SetSlotsEnabled(true);
            PublicParam.legoOpen = true;
            SceneObject.SetActive(false);
        }
    }

    protected override void OnUpdate() => WriteTimer();

    private void WriteTimer()
    {
        if (timer == null) return;
        var left = endTime - Engine.WallClock.Now;
        // the text changes once a second: build it only then
        long second = (long)Math.Floor(left.TotalSeconds);
        if (second == shownSecond) return;
        shownSecond = second;
        timer.Text = CountdownText(left);
    }

    /// <summary>Index of the last suit of that name in the suit list; 0 when none.</summary>
    public static int LastIndexOf(PublicParam PublicParam, string name)
    {
        int i = PublicParam.suits_list.LastIndexOf(name);
        return i < 0 ? 0 : i;
    }

    /// <summary>When a date-opened suit opens: the first launch plus the last digit of its open level in days.</summary>
    public static DateTime OpenMoment(PublicParam PublicParam, int suitIndex)
    {
        var open = suitIndex < PublicParam.suitsOpenLevel.Count ? PublicParam.suitsOpenLevel[suitIndex] : 0;
        return PublicParam.gameTimeStart.AddDays(Math.Abs(open % 10));
    }

    /// <summary>A suit's open level that means "opens by date".</summary>
    public static bool OpensByDate(int open) => open >= 1001 && open <= 1999;

    /// <summary>Some of the span is still to run: a whole hour, a minute or a second.</summary>
    public static bool HasTimeLeft(TimeSpan left) => (int)left.TotalHours > 0 || left.Minutes > 0 || left.Seconds > 0;

    /// <summary>"hh:mm:ss", or whole days followed by " days" past 24 hours; a span that has run out reads zero.</summary>
    public static string CountdownText(TimeSpan left)
    {
        int h = Math.Max(Math.Min((int)left.TotalHours, 1000), 0);
        int m = Math.Clamp(left.Minutes, 0, 1000);
        int s = Math.Clamp(left.Seconds, 0, 1000);
        if (h > 24) return (h / 24).ToString(CultureInfo.InvariantCulture) + " days";
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", h, m, s);
    }
}
