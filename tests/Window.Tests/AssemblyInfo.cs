// Window tests share one X display; windows of parallel tests would take each other's input.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
