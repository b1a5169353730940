// Window tests point this process at their own virtual screen; they must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
