/*
 * Writes a small set of valid asset files that tests can load and compare with known values. The
 * constructor puts them all in one DataFolder before a test runs, and Dispose removes that
 * folder's hold at the end. The files depend on each other by path: scenes/level.json nests
 * crate.json and pair.json, so their names, ids and values have to change together with it.
 */
namespace Platform.Tests.Data;

/// <summary>The well-formed fixture files the loader tests share: templates, a scene that nests them, values, assets.</summary>
public sealed class SceneFixture : IDisposable
{
    /// <summary>
    /// Files are written in no required order, since templates are looked up when a load asks for
    /// them. The ids inside them matter more: the events and references of the pair name 'left',
    /// 'right' and 'rightLink', and renaming one leaves a dangling reference.
    /// </summary>
    public SceneFixture()
    {
        // Two children that refer to each other, forward and back; the root's events call into them.
        Folder.Write("templates/pair.json", """
            { 'objects': [ { 'id': 'pair', 'name': 'Pair', 'position': [1, 2, 3],
                'components': [ { 'type': 'LinkProbe', 'fields': {
                    'partner': { 'ref': 'right' },
                    'target': { 'ref': 'pair' },
                    'clicked': { 'listeners': [ { 'target': { 'ref': 'right' }, 'method': 'Hit' } ] },
                    'scored': { 'listeners': [
                        { 'target': { 'ref': 'left', 'component': 'LinkProbe' }, 'method': 'Add', 'argument': 3 },
                        { 'target': { 'ref': 'rightLink' }, 'method': 'Add' } ] } } } ],
                'children': [
                    { 'id': 'left', 'components': [ { 'type': 'LinkProbe', 'id': 'leftLink',
                        'fields': { 'partner': { 'ref': 'rightLink' }, 'anchor': { 'ref': 'right' } } } ] },
                    { 'id': 'right', 'components': [ { 'type': 'LinkProbe', 'id': 'rightLink',
                        'fields': { 'partner': { 'ref': 'leftLink' }, 'target': { 'ref': 'left' } } } ] } ] } ] }
            """);

        // These are the values the level overrides in part. Instance c1 gives its own name and
        // position, while c2 gives only its active state and rotation, so the two show replaced
        // and inherited values side by side.
        Folder.Write("templates/crate.json", """
            { 'objects': [ { 'name': 'Crate', 'position': [0, 5, 0],
                'components': [ { 'type': 'ValueProbe', 'fields': { 'count': 5, 'label': 'crate' } } ] } ] }
            """);

        // Nested instances with overrides, references into them, lists of references, of templates and of records.
        // The pair's ids stay inside the pair, so this file can use 'left' for one of its own.
        Folder.Write("scenes/level.json", """
            {
              // Comments and trailing commas are allowed.
              'objects': [
                { 'id': 'world', 'children': [
                    { 'template': 'templates/crate.json', 'id': 'c1', 'name': 'Crate A', 'position': [1, 0, 0] },
                    { 'template': 'templates/crate.json', 'id': 'c2', 'active': false, 'rotation': [0, 90, 0] },
                    { 'template': 'templates/pair.json', 'id': 'p' },
                    { 'id': 'left' }, ] },
                { 'id': 'manager', 'components': [ { 'type': 'LinkProbe', 'fields': {
                    'crates': [ { 'ref': 'c1' }, { 'ref': 'c2' } ],
                    'marker': { 'ref': 'c2' },
                    'partner': { 'ref': 'p' },
                    'target': { 'ref': 'left' },
                    'spawns': [ { 'template': 'templates/crate.json' }, { 'template': 'templates/pair.json' }, null ],
                    'linkTemplates': [ { 'template': 'templates/pair.json' } ],
                    'waves': [
                        { 'count': 3, 'delay': 0.5, 'crate': { 'ref': 'c1' } },
                        { 'offset': [0, 1, 0] } ] } } ] },
              ]
            }
            """);

        // Picks values near the edges of what a field takes: 2.0 is a whole number although
        // written with a point, 10000000000 is beyond int's 2,147,483,647, and 255 is the largest
        // byte. The range gives only max, leaving min unset. The squares of the four turn numbers
        // sum to 1, as a rotation needs.
        Folder.Write("templates/values.json", """
            { 'objects': [ { 'components': [ { 'type': 'ValueProbe', 'fields': {
                'flag': true, 'count': 2.0, 'big': 10000000000, 'small': 255, 'speed': 1.25, 'ratio': 0.1,
                'label': 'hello', 'optional': null, 'mood': 'Angry',
                'size': [1, 2], 'offset': [1, 2, 3], 'extra': [1, 2, 3, 4],
                'turn': [0, 0, 0.70710677, 0.70710677], 'tilt': [30, 45, 60],
                'tint': '#FF000080', 'shade': [0.5, 0.25, 1],
                'range': { 'max': 9 }, 'weights': [0.5, 1.5] } } ] } ] }
            """);

        // Assets that refer to each other (forward), shared by every instance.
        Folder.Write("templates/painted.json", """
            { 'assets': {
                'warm': { 'type': 'TestPalette', 'fields': { 'main': '#FF8800', 'fallback': { 'asset': 'cool' } } },
                'cool': { 'type': 'TestPalette', 'fields': { 'main': [0, 0, 1] } } },
              'objects': [ { 'components': [ { 'type': 'LinkProbe', 'fields': { 'palette': { 'asset': 'warm' } } } ] } ] }
            """);
    }

    /// <summary>
    /// The initialiser runs before the constructor body, so the folder exists by the time the first
    /// file is written.
    /// </summary>
    public DataFolder Folder { get; } = new();

    /// <summary>
    /// The fixture owns the folder, so tests that borrow it should not dispose it themselves.
    /// </summary>
    public void Dispose() => Folder.Dispose();
}
