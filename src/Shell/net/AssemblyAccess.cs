using System.Runtime.CompilerServices;

// The resolver seam of NetUtil is reachable from the tests, which stand in for a name with both address families.
[assembly: InternalsVisibleTo("Shell.Tests")]
[assembly: InternalsVisibleTo("EndToEnd.Tests")]
