// The window test owns raylib's one window and the process's graphics context: nothing runs beside it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
