using System.Runtime.CompilerServices;

// Scene builders wire the panels' and controllers' scene fields, which the game keeps internal.
[assembly: InternalsVisibleTo("Glowline.Content")]
