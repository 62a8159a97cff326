/*
 * Binds getAggregatedStat to its converter; the null-forgiving mark checks nothing at run time.
 */
namespace Orbalux.Games.Progression.Stats;

public sealed class AndroidGetAggregatedStatCallback() : AndroidResultCallback<AggregatedStat>("getAggregatedStat", data => AndroidJavaConverter.ToAggregatedStat(data)!);
