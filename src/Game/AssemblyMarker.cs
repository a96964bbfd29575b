/*
 * Gives this assembly a memberless internal type that typeof can name.
 */
namespace Glowline.Game;

internal static class AssemblyMarker { }
