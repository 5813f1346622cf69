/*
 * Tags the type a StoredValue holds, so typed reads can reject a mismatch.
 */
namespace Lanternmoth.Engine.Storage;

internal enum PreferenceKind : byte
{
    None,
    Int,
    Float,
    Text,
}
