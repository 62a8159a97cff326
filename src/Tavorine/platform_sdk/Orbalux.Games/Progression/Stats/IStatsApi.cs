namespace Orbalux.Games.Progression.Stats;

public interface IStatsApi
{
    Task<OrbaluxResult<SubmitStatRecordResult>> SubmitStatRecordNow(StatRecord statRecord);

    /// <summary>Fire and forget: no result, no way to report a failure.</summary>
    void SubmitStatRecord(StatRecord statRecord);

    Task<OrbaluxResult<AggregatedStat>> GetAggregatedStat(string statName);
}
