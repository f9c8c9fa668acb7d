// The windows share one X display and one pointer: a test that moves the pointer would hover the
// controls of another test's window, so the window tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
