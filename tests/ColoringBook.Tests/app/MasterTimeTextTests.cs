/*
 * Tabulates how Master turns a number of seconds or minutes into display text, with one theory
 * that picks the formatter by name and compares the exact string. The values cluster around the
 * points where the layout changes, such as 59 and 60 or 86399 and 86400.
 */
namespace ColoringBook.Tests.App;

public class MasterTimeTextTests
{
    /// <summary>
    /// ConvertSecond gives 90061 as one day (86400) plus 3661, so "1d 01:01:01". ConvertSecond2
    /// shows two fields, so 3661 loses its last second. ConvertMinute leaves out zero parts: 4380
    /// is 3 × 1440 + 60, so "3d 1h".
    /// </summary>
    [Theory]
    [InlineData("ConvertSecond", 5, "05")]
    [InlineData("ConvertSecond", 59, "59")]
    [InlineData("ConvertSecond", 60, "01:00")]
    [InlineData("ConvertSecond", 65, "01:05")]
    [InlineData("ConvertSecond", 3599, "59:59")]
    [InlineData("ConvertSecond", 3600, "01:00:00")]
    [InlineData("ConvertSecond", 3661, "01:01:01")]
    [InlineData("ConvertSecond", 86399, "23:59:59")]
    [InlineData("ConvertSecond", 86400, "1d 00:00:00")]
    [InlineData("ConvertSecond", 90061, "1d 01:01:01")]
    [InlineData("ConvertSecond", -5, "00")]
    [InlineData("ConvertSecond2", 5, "00:05")]
    [InlineData("ConvertSecond2", 65, "01:05")]
    [InlineData("ConvertSecond2", 3661, "01:01")]
    [InlineData("ConvertSecondWithPara", 5, "5s")]
    [InlineData("ConvertSecondWithPara", 65, "01m 05s")]
    [InlineData("ConvertSecondWithPara", 3661, "01h 01m 01s")]
    [InlineData("ConvertSecondWithPara", 86399, "23h 59m 59s")]
    [InlineData("ConvertSecondWithPara", 86400, "> 2 days")]
    [InlineData("ConvertMinute", 5, "5m")]
    [InlineData("ConvertMinute", 60, "1h")]
    [InlineData("ConvertMinute", 61, "1h 1m")]
    [InlineData("ConvertMinute", 1439, "23h 59m")]
    [InlineData("ConvertMinute", 1440, "1d")]
    [InlineData("ConvertMinute", 1441, "1d 1m")]
    [InlineData("ConvertMinute", 1500, "1d 1h")]
    [InlineData("ConvertMinute", 1501, "1d 1h 1m")]
    [InlineData("ConvertMinute", 4380, "3d 1h")]
    public void FormatsDurations(string operation, int value, string expected)
    {
        // The default arm serves ConvertMinute, so a further formatter needs its own arm or its
        // rows would silently test this one.
        string text = operation switch
        {
            "ConvertSecond" => Master.ConvertSecond(value),
            "ConvertSecond2" => Master.ConvertSecond2(value),
            "ConvertSecondWithPara" => Master.ConvertSecondWithPara(value),
            _ => Master.ConvertMinute(value),
        };

        Assert.Equal(expected, text);
    }
}
