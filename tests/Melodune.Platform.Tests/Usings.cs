global using System.Collections;
global using System.Numerics;
global using Xunit;

// One engine is current per process, so tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
