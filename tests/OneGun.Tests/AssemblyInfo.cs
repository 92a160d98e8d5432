// Game tests share the game's single-instance services (GameManager.INSTANCE): run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
