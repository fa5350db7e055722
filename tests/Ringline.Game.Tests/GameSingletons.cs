// The game's managers keep one static instance each (gameManager.Instance and the like), so the scenes
// built by these tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
