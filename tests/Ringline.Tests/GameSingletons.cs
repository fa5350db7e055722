// The game's managers keep one static instance each (gameManager.Instance, practiceManager.instance and the
// like), so the scenes these tests run in this process must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
