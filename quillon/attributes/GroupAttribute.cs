using Platform.Scene;

namespace Quillon;

/// <summary>Shows a field's members as a group the editor can fold, optionally with a prefix text.</summary>
public sealed class GroupAttribute : FieldDrawerAttribute
{
    /// <summary>A group without prefix.</summary>
    public GroupAttribute()
        : this(string.Empty, false)
    {
    }

    /// <param name="appendText">The prefix shown with the group's name.</param>
    /// <param name="showPrefixOnlyWhenNotExpanded">Whether the prefix is shown only while the group is folded.</param>
    public GroupAttribute(string appendText, bool showPrefixOnlyWhenNotExpanded = true)
    {
        PrefixText = appendText;
        OnlyShowPrefixIfNotExpanded = showPrefixOnlyWhenNotExpanded;
    }

    /// <summary>The prefix shown with the group's name.</summary>
    public string PrefixText { get; }

    /// <summary>Whether the prefix is shown only while the group is folded.</summary>
    public bool OnlyShowPrefixIfNotExpanded { get; }
}
