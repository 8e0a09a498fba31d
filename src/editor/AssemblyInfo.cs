[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Fusewick.Editor.Tests")]
