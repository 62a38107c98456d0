using System.Runtime.CompilerServices;

// Tests and benchmarks read the manager's entries and drive its frame steps one by one.
[assembly: InternalsVisibleTo("RenderFeature.Tests")]
[assembly: InternalsVisibleTo("Bench")]
