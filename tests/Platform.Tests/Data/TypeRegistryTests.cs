/*
 * Checks which types a TypeRegistry accepts, under which names, and that a refused registration
 * leaves it unchanged. Types are registered one at a time, through the default set, or by scanning
 * an assembly. For the scans, Emit builds a small assembly in memory, so the expected names do not
 * depend on what this test assembly happens to contain.
 */
using System.Reflection;
using System.Reflection.Emit;
using Platform.Data;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Tests.Data;

public sealed class TypeRegistryTests
{
    /// <summary>
    /// Red and Blue exist only to hold two classes with the same short name, Marker. Their full
    /// names differ, which is how the registry's message can tell them apart.
    /// </summary>
    public static class Red
    {
        public sealed class Marker : Component
        {
        }
    }

    public static class Blue
    {
        public sealed class Marker : Component
        {
        }
    }

    /// <summary>
    /// Its only constructor takes a value, so a loader that has just a type name could not create
    /// it.
    /// </summary>
    public sealed class NeedsArgument : Component
    {
        public NeedsArgument(int value) => Value = value;

        public int Value { get; }
    }

    /// <summary>
    /// Carries no attribute of its own; it counts as an asset through DataAsset on TestPalette.
    /// </summary>
    public sealed class DarkPalette : TestPalette
    {
    }

    [Fact]
    public void Two_types_with_one_short_name_need_an_explicit_name()
    {
        var registry = new TypeRegistry().RegisterComponent(typeof(Red.Marker));

        var ex = Assert.Throws<ArgumentException>(() => registry.RegisterComponent(typeof(Blue.Marker)));
        Assert.Contains(typeof(Red.Marker).FullName!, ex.Message, StringComparison.Ordinal);

        // Registering Red.Marker again under the name it already holds is accepted. Only a
        // different type claiming that name is refused.
        registry.RegisterComponent(typeof(Blue.Marker), "BlueMarker").RegisterComponent(typeof(Red.Marker));
        Assert.True(registry.TryGetComponentType("Marker", out var red));
        Assert.True(registry.TryGetComponentType("BlueMarker", out var blue));
        Assert.Equal(typeof(Red.Marker), red);
        Assert.Equal(typeof(Blue.Marker), blue);
        // Names are matched by exact case, so 'marker' does not find Marker.
        Assert.False(registry.TryGetComponentType("marker", out _));
    }

    /// <summary>
    /// The rows are refused for different reasons: NeedsArgument lacks a parameterless constructor,
    /// string is no component, and TestPalette is an asset.
    /// </summary>
    [Theory]
    [InlineData(typeof(Transform))]
    [InlineData(typeof(Behaviour))]
    [InlineData(typeof(Collider))]
    [InlineData(typeof(NeedsArgument))]
    [InlineData(typeof(string))]
    [InlineData(typeof(TestPalette))]
    public void Types_a_file_could_not_create_as_components_are_refused(Type type)
    {
        var registry = new TypeRegistry();

        Assert.Throws<ArgumentException>(() => registry.RegisterComponent(type));
        // A refusal must come before anything is stored.
        Assert.Empty(registry.ComponentNames);
    }

    [Fact]
    public void Assets_need_the_marker_on_the_class_or_a_base()
    {
        var registry = new TypeRegistry().RegisterAsset(typeof(DarkPalette));

        Assert.True(registry.TryGetAssetType("DarkPalette", out var type));
        Assert.Equal(typeof(DarkPalette), type);
        Assert.Throws<ArgumentException>(() => registry.RegisterAsset(typeof(ValueProbe)));
        // Components and assets are looked up separately, so an asset's name is not found among
        // the components.
        Assert.False(registry.TryGetComponentType("DarkPalette", out _));
    }

    [Fact]
    public void The_default_registry_holds_the_platform_types_that_files_can_create()
    {
        var registry = TypeRegistry.CreateDefault();

        Assert.True(registry.TryGetComponentType("Camera", out var camera));
        Assert.Equal(typeof(Camera), camera);
        Assert.True(registry.TryGetAssetType("Material", out var material));
        Assert.Equal(typeof(Material), material);
        Assert.DoesNotContain("Transform", registry.ComponentNames);
        Assert.DoesNotContain("Behaviour", registry.ComponentNames);
        Assert.DoesNotContain("Collider", registry.ComponentNames);
        Assert.DoesNotContain("ValueProbe", registry.ComponentNames);
    }

    [Fact]
    public void An_assembly_scan_takes_public_creatable_types_only()
    {
        var registry = new TypeRegistry().RegisterAssembly(Emit("Scanned", clash: false));

        // Sorted first, so the test does not depend on the order in which the scan finds types.
        Assert.Equal(["Gadget"], registry.ComponentNames.Order());
        Assert.Equal(["Paint"], registry.AssetNames);
    }

    [Fact]
    public void An_assembly_scan_with_a_name_clash_registers_nothing()
    {
        var registry = new TypeRegistry();

        var ex = Assert.Throws<ArgumentException>(() => registry.RegisterAssembly(Emit("Clashing", clash: true)));

        Assert.Contains("'Widget' is both First.Widget and Second.Widget", ex.Message, StringComparison.Ordinal);
        // Gadget and Paint are in this assembly too and would be fine alone. Their absence shows
        // that names are checked before the first one is added.
        Assert.Empty(registry.ComponentNames);
        Assert.Empty(registry.AssetNames);
    }

    [Fact]
    public void An_assembly_scan_refuses_a_name_already_held_by_another_type()
    {
        // ValueProbe takes the name that the scan will want for First.Gadget.
        var registry = new TypeRegistry().RegisterComponent(typeof(ValueProbe), "Gadget");

        Assert.Throws<ArgumentException>(() => registry.RegisterAssembly(Emit("Taken", clash: false)));
        Assert.True(registry.TryGetComponentType("Gadget", out var type));
        Assert.Equal(typeof(ValueProbe), type);
    }

    /// <summary>
    /// An assembly with a public component (Gadget), a public asset (Paint), and components that a scan must
    /// skip: an internal one, an abstract one, one without a parameterless constructor; optionally two public
    /// components that share the short name Widget.
    /// </summary>
    private static Assembly Emit(string name, bool clash)
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName(name), AssemblyBuilderAccess.Run);
        var module = assembly.DefineDynamicModule(name);

        // Adds one finished type to the module. The part of typeName before the dot becomes its
        // namespace, so First.Gadget has the short name Gadget.
        void Define(string typeName, TypeAttributes attributes, Type parent, bool defaultConstructor = true, bool asset = false)
        {
            var type = module.DefineType(typeName, attributes, parent);
            if (defaultConstructor)
            {
                type.DefineDefaultConstructor(MethodAttributes.Public);
            }
            else
            {
                // Defines a constructor with an int and no other, which leaves the type without a
                // parameterless one.
                var ctor = type.DefineConstructor(MethodAttributes.Public, CallingConventions.Standard, [typeof(int)]);
                var il = ctor.GetILGenerator();
                il.Emit(OpCodes.Ldarg_0);
                // Calls the parent's constructor on the new object, as a valid constructor must.
                // NonPublic is included because a base class may declare it protected; the int is
                // never read.
                il.Emit(OpCodes.Call, parent.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)!);
                il.Emit(OpCodes.Ret);
            }

            if (asset)
            {
                type.SetCustomAttribute(new CustomAttributeBuilder(typeof(DataAssetAttribute).GetConstructor(Type.EmptyTypes)!, []));
            }

            // Turns the builder into a real type; until then it is unfinished and cannot be used
            // as one.
            type.CreateType();
        }

        Define("First.Gadget", TypeAttributes.Public | TypeAttributes.Sealed, typeof(Component));
        Define("First.Paint", TypeAttributes.Public | TypeAttributes.Sealed, typeof(object), asset: true);
        Define("First.Hidden", TypeAttributes.NotPublic | TypeAttributes.Sealed, typeof(Component));
        Define("First.Base", TypeAttributes.Public | TypeAttributes.Abstract, typeof(Component));
        Define("First.Picky", TypeAttributes.Public | TypeAttributes.Sealed, typeof(Component), defaultConstructor: false);
        if (clash)
        {
            // Same short name in two namespaces, which is the clash.
            Define("First.Widget", TypeAttributes.Public | TypeAttributes.Sealed, typeof(Component));
            Define("Second.Widget", TypeAttributes.Public | TypeAttributes.Sealed, typeof(Component));
        }

        return assembly;
    }
}
