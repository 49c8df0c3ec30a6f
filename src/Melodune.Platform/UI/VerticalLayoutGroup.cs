namespace Melodune.Platform;

/// <summary>Children in a column, first on top.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int mainAxis => 1;
}
