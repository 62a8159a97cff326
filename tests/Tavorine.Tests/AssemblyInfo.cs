// The game keeps process-wide statics (instances, static events), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
