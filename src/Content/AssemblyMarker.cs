/*
 * Declares an empty static class that holds no state or behaviour.
 */
namespace Glowline.Content;
internal static class AssemblyMarker { }
