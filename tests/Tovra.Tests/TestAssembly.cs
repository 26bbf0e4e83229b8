// Managers and the engine keep single static instances, as the host does; tests share them in turn.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
