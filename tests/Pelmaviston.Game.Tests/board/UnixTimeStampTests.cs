/// <summary>
/// Checks that seconds are written smallest unit first, so 3725 gives 05:02:01, with days added
/// only above 86400 and negative input shown as zero.
/// </summary>
public class UnixTimeStampTests
{
    [Theory]
    [InlineData(59, "59:00:00")]
    [InlineData(3725, "05:02:01")]
    [InlineData(86400, "00:00:00")]
    [InlineData(86399, "59:59:23")]
    [InlineData(86400 + 3600 + 60 + 1, "01:01:01:01")]
    [InlineData(86401, "01:00:00:01")]
    [InlineData(0, "00:00:00")]
    [InlineData(-30, "00:00:00")]
    [InlineData(150L * 86400, "00:00:00:150")]
    public void Formats_smallest_unit_first(long sec, string text)
    {
        Assert.Equal(text, UnixTimeStamp.SecondToStringDate(sec));
    }
}
