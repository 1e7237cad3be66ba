namespace Lootline.Rules.Statistics;

/// <summary>The stretch of time the statistics cover, counted in the player's local calendar days.</summary>
public enum StatisticsPeriod
{
    Today = 0,
    SevenDays = 1,
    All = 2,
}

public static class HistoryDays
{
    /// <summary>The number of a local calendar day (days since 1 January of year 1).</summary>
    public static int Of(DateTime local) => (int)(local.Date.Ticks / TimeSpan.TicksPerDay);

    /// <summary>The first day a period covers when <paramref name="today"/> is the current day: today, the last seven days with today, or every day.</summary>
    public static int FirstDay(StatisticsPeriod period, int today) => period switch
    {
        StatisticsPeriod.Today => today,
        StatisticsPeriod.SevenDays => today - 6,
        _ => int.MinValue,
    };
}
