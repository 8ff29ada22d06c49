namespace ColoringBook.App;

/// <summary>Durations as short texts for counters and labels. Negative durations read as zero.</summary>
public static partial class Master
{
    private const int SecondsPerDay = 86400;
    private const int MinutesPerDay = 1440;

    /// <summary>"05", "01:05", "01:01:01", "1d 01:01:01".</summary>
    public static string ConvertSecond(int second)
    {
        var t = Duration(second);
        if (second < 60) return $"{t.Seconds:D2}";
        if (second < 3600) return $"{t.Minutes:D2}:{t.Seconds:D2}";
        if (second < SecondsPerDay) return $"{t.Hours:D2}:{t.Minutes:D2}:{t.Seconds:D2}";
        return $"{t.Days}d {t.Hours:D2}:{t.Minutes:D2}:{t.Seconds:D2}";
    }

    /// <summary>Minutes and seconds only: "01:01" for an hour and a minute and a second.</summary>
    public static string ConvertSecond2(int second)
    {
        var t = Duration(second);
        return $"{t.Minutes:D2}:{t.Seconds:D2}";
    }

    /// <summary>"5s", "01m 05s", "01h 01m 01s"; a day or more reads "&gt; 2 days".</summary>
    public static string ConvertSecondWithPara(int second)
    {
        var t = Duration(second);
        if (second < 60) return $"{t.Seconds}s";
        if (second < 3600) return string.Format("{0:D2}m {1:D2}s", t.Minutes, t.Seconds);
        if (second < SecondsPerDay) return string.Format("{0:D2}h {1:D2}m {2:D2}s", t.Hours, t.Minutes, t.Seconds);
        return "> 2 days";
    }

    /// <summary>"5m", "1h", "1h 1m", "1d", "1d 1h 1m": hours and minutes that are zero are left out after the first unit.</summary>
    public static string ConvertMinute(int minute)
    {
        minute = Math.Max(0, minute);
        int days = minute / MinutesPerDay, hours = minute % MinutesPerDay / 60, minutes = minute % 60;
        if (minute < 60) return $"{minutes}m";
        var text = minute < MinutesPerDay ? $"{hours}h" : $"{days}d" + (hours != 0 ? $" {hours}h" : "");
        return minutes != 0 ? $"{text} {minutes}m" : text;
    }

    private static TimeSpan Duration(int second) => TimeSpan.FromSeconds(Math.Max(0, second));
}
