using System.Runtime.CompilerServices;

// Authored fields are internal so that content and the game's tests can set them by name.
[assembly: InternalsVisibleTo("Wormfeed.Game.Tests")]
