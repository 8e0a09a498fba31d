using System.Runtime.CompilerServices;

// The tests reach the singletons' reset hooks, which the game itself never calls.
[assembly: InternalsVisibleTo("Fusewick.Game.Tests")]
