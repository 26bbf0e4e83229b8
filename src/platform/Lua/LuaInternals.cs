using System.Runtime.CompilerServices;

// The raw Lua C API and the native loader stay inside the platform; tests and benchmarks reach them.
[assembly: InternalsVisibleTo("Tovra.Tests")]
[assembly: InternalsVisibleTo("Tovra.Bench")]
