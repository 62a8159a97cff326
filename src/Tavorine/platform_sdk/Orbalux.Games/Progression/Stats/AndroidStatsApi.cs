/*
 * Passes stat calls to the Java SDK object. Submitting now and reading an aggregate each start a
 * callback object and return its task; the plain submit is fired without one.
 */
using Orbalux.Games.JavaBridge;

namespace Orbalux.Games.Progression.Stats;

public sealed class AndroidStatsApi : IStatsApi
{
    public readonly JavaObject qzgSdk;

    public AndroidStatsApi(JavaObject sdk)
    {
        qzgSdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
    }

    public Task<OrbaluxResult<SubmitStatRecordResult>> SubmitStatRecordNow(StatRecord statRecord)
    {
        QzLog.Log("OrbaluxAndroidStats SubmitStatNow: " + statRecord.Name + ", value: " + statRecord.Value);
        // The record's fields are read here, so changing the record after the call does not alter
        // what was passed.
        return new AndroidSubmitStatCallback().Start(qzgSdk, statRecord.Name, statRecord.Value);
    }

    public void SubmitStatRecord(StatRecord statRecord)
    {
        QzLog.Log("OrbaluxAndroidStats SubmitStat: ");
        // A caller that must know the outcome uses SubmitStatRecordNow instead.
        AndroidJavaCalls.Fire(qzgSdk, "submitStat", statRecord.Name, statRecord.Value);
    }

    public Task<OrbaluxResult<AggregatedStat>> GetAggregatedStat(string statName)
    {
        QzLog.Log("OrbaluxAndroidStats GetAggregatedStat  statName: " + statName);
        return new AndroidGetAggregatedStatCallback().Start(qzgSdk, statName);
    }
}
