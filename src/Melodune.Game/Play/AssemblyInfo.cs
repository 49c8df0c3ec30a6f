using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Melodune.Game.Tests")]
[assembly: InternalsVisibleTo("Melodune.Bench")]
[assembly: InternalsVisibleTo("Melodune")]
