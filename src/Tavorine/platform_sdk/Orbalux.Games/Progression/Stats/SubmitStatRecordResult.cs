/*
 * Pairs the record that was submitted with the stat's aggregate; either may be null.
 */
namespace Orbalux.Games.Progression.Stats;

public class SubmitStatRecordResult
{
    public StatRecord? SubmittedStat;
    public AggregatedStat? AggregatedStat;

    public SubmitStatRecordResult(StatRecord? submittedStat, AggregatedStat? aggregatedStat)
    {
        SubmittedStat = submittedStat;
        AggregatedStat = aggregatedStat;
    }
}
