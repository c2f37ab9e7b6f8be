namespace Platform.Collections;

/// <summary>An item that can sit in one <see cref="LiveSet{T}"/>, which keeps the item's position in it.</summary>
internal interface ILiveSetMember
{
    /// <summary>Position in the set while the item is in it, else -1. Only the set writes it.</summary>
    int LiveSetIndex { get; set; }
}
