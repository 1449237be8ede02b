// The window and sound tests share one virtual-display allocator and one sound server's null sink: they run one
// after another, so two displays never race for a number and one test's sound never lands in another's recording.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
