using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Tarnwick.Tests")]
[assembly: InternalsVisibleTo("Vell.Tests")]
