// One test class at a time: run side by side, classes were seen to disturb each other's screens (a page
// leaving the screen, a match list that never arrived), so some state is still shared between sessions.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
