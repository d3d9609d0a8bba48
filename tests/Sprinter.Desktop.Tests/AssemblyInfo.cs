// These tests open the real window, its audio device and child processes of the program: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
