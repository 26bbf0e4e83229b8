using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Tovra.Tests")]
[assembly: InternalsVisibleTo("Tovra.Bench")]
