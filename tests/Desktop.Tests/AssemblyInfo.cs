// The window tests share one display and one mouse pointer, and every test starts the real
// executable: run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
