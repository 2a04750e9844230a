using System.Runtime.CompilerServices;

// The simulation core is internal; its tests and benchmarks drive it directly.
[assembly: InternalsVisibleTo("Emberwake.Engine.Tests")]
[assembly: InternalsVisibleTo("Emberwake.Bench")]
