namespace Jingluo.Atlas.Foundation;

public static class DateTimeTools
{
    /// <summary>The local clock's current date-time (the engine's clock, so tests can set it).</summary>
    public static DateTime Now => DateTime.Now;

    /// <summary>Now minus <paramref name="dateTime"/>: positive for a moment in the past.</summary>
    public static TimeSpan GetTimeSpanToNow(DateTime dateTime) => Now - dateTime;
}
