using Engine;
using Tarnwick;

namespace Vell;

/// <summary>A time in four digits: seconds and hundredths under a minute when asked, otherwise minutes and seconds.</summary>
public class TimerText : Behaviour
{
    /// <summary>Tens and units of the first number, tens and units of the second.</summary>
    public List<TextLabel?> digits = new();

    public void SetTimeSpan(TimeSpan timeSpan, bool showMillisecondsBelowMinute)
    {
        int first, second;
        if (showMillisecondsBelowMinute && timeSpan.TotalSeconds < 60.0)
        {
            first = timeSpan.Seconds;
            second = timeSpan.Milliseconds / 10;
        }
        else
        {
            first = timeSpan.Minutes;
            second = timeSpan.Seconds;
        }
        write(0, first / 10);
        write(1, first - 10 * (first / 10));
        write(2, second / 10);
        write(3, second - 10 * (second / 10));
    }

    void write(int index, int digit)
    {
        if (index < digits.Count && digits[index] is { } label && label != null) label.Text = CountText.Of(digit);
    }
}
