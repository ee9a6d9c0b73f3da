using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Tarnwick.Tests")]
