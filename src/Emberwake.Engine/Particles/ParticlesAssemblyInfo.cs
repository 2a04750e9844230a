using System.Runtime.CompilerServices;

// Tests drive the simulation core with a fake world query; the benchmark does the same.
[assembly: InternalsVisibleTo("Emberwake.Engine.Tests")]
[assembly: InternalsVisibleTo("Emberwake.Bench")]
