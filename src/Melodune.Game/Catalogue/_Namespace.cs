/*
 * Holds only an empty static class, with no members to call.
 */
namespace Melodune.Game.Catalogue;
internal static class CatalogueNamespace;
