/*
 * Checks the marker attributes in two ways: by building them and reading their values, and by
 * reflecting over component fields to see that each listed field carries a CustomHeaderAttribute
 * with the expected title.
 */
using System.Numerics;
using System.Reflection;
using Platform.Scene;

namespace Quillon.Tests.Attributes;

public sealed class MarkerTests
{
    [Fact]
    public void The_markers_derive_from_the_field_drawer_base_and_carry_what_they_were_made_with()
    {
        Assert.All(
            new[] { typeof(ClampAttribute), typeof(CustomHeaderAttribute), typeof(GroupAttribute), typeof(MultilineCustom), typeof(ReadOnlyAttribute), typeof(TagAttribute) },
            static t => Assert.True(t.IsSubclassOf(typeof(FieldDrawerAttribute))));

        Assert.Equal(new Vector2(-1f, 2.5f), new ClampAttribute(-1f, 2.5f).ClampLimits);
        Assert.False(new CustomHeaderAttribute("plain").IsTitle);
        // Without a prefix the text is empty, not null, and the flag is off; the next assert shows
        // that giving just a prefix turns the flag on.
        Assert.Equal((string.Empty, false), (new GroupAttribute().PrefixText, new GroupAttribute().OnlyShowPrefixIfNotExpanded));
        Assert.True(new GroupAttribute("pre").OnlyShowPrefixIfNotExpanded);
        Assert.Equal(3, new MultilineCustom().Lines);
        Assert.Equal(AttributeTargets.Field, typeof(ReadOnlyAttribute).GetCustomAttribute<AttributeUsageAttribute>()!.ValidOn);
    }

    [Theory]
    [InlineData(typeof(InputPanel), "OnDragFullInfo", "Full Info Events")]
    [InlineData(typeof(InputPanel), "OnDragDelta", "Delta Event")]
    [InlineData(typeof(InputPanel), "OnDragPosition", "Position Events")]
    [InlineData(typeof(InputPanel), "OnPointerDownEvent", "Pointer Events")]
    [InlineData(typeof(CanvasReferenceScaler), "mainReferenceResolution", "Canvas Reference Setup")]
    [InlineData(typeof(FPSCounter), "fpsText", "UI Elements")]
    public void Each_group_of_fields_starts_with_its_title(Type type, string field, string title)
    {
        // Both public and non-public fields are searched, so a listed field may be private. The
        // names are plain strings: renaming a field makes GetField return null and the test fail
        // here, not at compile time.
        var header = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.GetCustomAttribute<CustomHeaderAttribute>();

        Assert.NotNull(header);
        Assert.Equal((title, true), (header.Name, header.IsTitle));
    }
}
