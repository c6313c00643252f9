using System.Runtime.CompilerServices;

// The resolver seam of NetUtil is reachable from the tests, which stand in for a name with both address families;
// the reused gzip decoder from the tests and from the benchmarks, which hold the receive path against it.
[assembly: InternalsVisibleTo("Shell.Tests")]
[assembly: InternalsVisibleTo("EndToEnd.Tests")]
[assembly: InternalsVisibleTo("Bench")]
