namespace Jingluo.Atlas.Foundation;

/// <summary>The local wall clock of one engine; tests replace <see cref="now"/> to set the date.</summary>
public sealed class LocalClock
{
    public Func<DateTime> now = () => DateTime.Now;
}

public static class DateTimeTools
{
    /// <summary>The current engine's local date-time.</summary>
    public static DateTime Now => EngineContext.Current.Service<LocalClock>().now();

    /// <summary>Now minus <paramref name="dateTime"/>: positive for a moment in the past.</summary>
    public static TimeSpan GetTimeSpanToNow(DateTime dateTime) => Now - dateTime;
}
