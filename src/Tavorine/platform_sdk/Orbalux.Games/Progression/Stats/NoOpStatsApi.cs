/*
 * Logs each stat call and builds answers from the call's own arguments; nothing is stored, so a
 * submitted value does not show up in a later read.
 */
namespace Orbalux.Games.Progression.Stats;

/// <summary>A submitted stat comes back as its own aggregate; every aggregate read is 0.</summary>
public class NoOpStatsApi : IStatsApi
{
    public Task<OrbaluxResult<SubmitStatRecordResult>> SubmitStatRecordNow(StatRecord statRecord)
    {
        QzLog.Log("SubmitStatNow");
        // The result holds the caller's own StatRecord, not a copy. Submitting 5 gives an
        // aggregate of 5, whatever was sent before.
        return Task.Run(() => new OrbaluxResult<SubmitStatRecordResult>(
            new SubmitStatRecordResult(statRecord, new AggregatedStat(statRecord.Name, statRecord.Value))));
    }

    public void SubmitStatRecord(StatRecord statRecord) => QzLog.Log("SubmitStatNow");

    public Task<OrbaluxResult<AggregatedStat>> GetAggregatedStat(string statName)
    {
        QzLog.Log("GetAggregatedStat");
        return Task.Run(() => new OrbaluxResult<AggregatedStat>(new AggregatedStat(statName, 0)));
    }
}
