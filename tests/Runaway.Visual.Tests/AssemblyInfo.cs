[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestCollectionOrderer("Runaway.Visual.Tests.InProcessWindowsFirst", "Runaway.Visual.Tests")]
