/// <summary>Duration text for right-to-left labels: the smallest unit first, so the label reads hours first.</summary>
public static class UnixTimeStamp
{
    const long Day = 86400;

    /// <summary>"ss:mm:hh" up to one day, "ss:mm:hh:dd" beyond. A negative duration (an expired timer) shows as zero.</summary>
    public static string SecondToStringDate(long sec)
    {
        if (sec < 0) sec = 0;
        long seconds = sec % 60, minutes = sec / 60 % 60, hours = sec / 3600 % 24, days = sec / Day;
        if (sec <= Day) return string.Format("{0:D2}:{1:D2}:{2:D2}", seconds, minutes, hours);
        return string.Format("{0:D2}:{1:D2}:{2:D2}:{3:D2}", seconds, minutes, hours, days);
    }

    /// <summary>
    /// A duration as players read a clock, whatever the label's direction: minutes:seconds, with the hours in front
    /// past an hour (days counted in them). Digit runs are laid out left to right even in a right-to-left label, so
    /// the smallest-unit-first text above shows its seconds on the left; the countdowns on screen use this instead.
    /// </summary>
    public static string Clock(long sec)
    {
        if (sec < 0) sec = 0;
        string Two(long v) => v.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        var text = Two(sec / 60 % 60) + ":" + Two(sec % 60);
        return sec >= 3600 ? (sec / 3600).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + text : text;
    }
}
