/*
 * Supplies the tag a GameObject keeps when constructed with a null tag.
 */
namespace Roadstorm.Engine;

public static class Tags
{
    public const string Untagged = "Untagged";
}
