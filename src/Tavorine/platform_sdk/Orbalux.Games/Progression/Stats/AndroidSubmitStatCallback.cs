/*
 * Binds the Java method submitStatNow to the converter for its result.
 */
namespace Orbalux.Games.Progression.Stats;

public sealed class AndroidSubmitStatCallback() : AndroidResultCallback<SubmitStatRecordResult>("submitStatNow", AndroidJavaConverter.ToSubmitStatRecordResult);
