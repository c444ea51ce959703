using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Quillora.Tests")]
[assembly: InternalsVisibleTo("Quillora.Bench")]
