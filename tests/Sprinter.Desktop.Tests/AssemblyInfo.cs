// Some tests here make a headless host, whose world lives in statics: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
