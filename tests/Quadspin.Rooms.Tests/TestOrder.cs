// The room tests bring crowds, floods and churn of thousands of connections to real servers on
// this one machine; side by side they starve each other's handshakes, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
