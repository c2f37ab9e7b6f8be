/*
 * Checks how the static person factory loads its male and female name lists, from file paths or
 * from named resources, and how it draws names and people from them. Each test writes name files
 * into a folder of its own, loads them through one of the two initialisers and then queries the
 * factory or reads its lists. Failures are judged by the messages captured by the engine fixture.
 * The factory's state outlives a test, so a test loads its own lists before it queries.
 */
using Platform.Diagnostics;
using Platform.Mathematics;
using Platform.Resources;

namespace Quillon.Tests.Math;

// The factory is static, so its tests stay in this one class, which xunit runs one test at a time.
public sealed class PersonFactoryTests : IDisposable
{
    private const string NotInitialized = "Not initialized. Initialization required.";

    private readonly EngineFixture _f = new();
    private readonly string _root;

    /// <summary>
    /// xunit creates a new instance for each test, so the folder and the resource store are fresh
    /// every time, unlike the factory's lists.
    /// </summary>
    public PersonFactoryTests()
    {
        _root = Path.Combine(_f.Folder, "resources");
        Directory.CreateDirectory(_root);
        _f.Engine.Resources = new ResourceStore(_root);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The returned path serves the file initialiser. Resources are asked for by the bare name,
    /// without folder or extension.
    /// </summary>
    private string Write(string name, string text)
    {
        var path = Path.Combine(_root, name + ".txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Female comes first in both initialisers; swapped arguments would compile and silently
    /// exchange the lists.
    /// </summary>
    private void LoadFiles(string female, string male) => PersonFactory.Initialize(Write("female", female), Write("male", male));

    private void LoadResources(string female, string male)
    {
        Write("female", female);
        Write("male", male);
        PersonFactory.InitializeWithResources("female", "male");
    }

    /// <summary>
    /// Evaluated lazily: the captured entries are read when an assertion walks the result, not when
    /// this is called.
    /// </summary>
    private IEnumerable<string> Messages(LogLevel level) => _f.Capture.Entries.Where(e => e.Level == level).Select(e => e.Message);

    /// <summary>
    /// A line break ends a name and does not start another, so the last one adds nothing. A blank
    /// line before it still counts: "Tom\r\n\r\n" gives Tom and one empty name. "\r\n" is one
    /// break, not two, and empty text gives no names at all.
    /// </summary>
    public static TheoryData<string, string[]> Splits() => new()
    {
        { "Tom\nMax\nLeo\n", ["Tom", "Max", "Leo"] },
        { "Tom\r\nMax\r\nLeo\r\n", ["Tom", "Max", "Leo"] },
        { "Tom\rMax\rLeo", ["Tom", "Max", "Leo"] },
        { "Tom\n\nMax", ["Tom", "", "Max"] },
        { "Tom\r\n\r\n", ["Tom", ""] },
        { "Solo", ["Solo"] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void Files_and_resources_split_into_names_at_any_line_break_without_an_entry_after_the_last(string text, string[] expected)
    {
        // The text is the male list in the file load and the female list in the resource load, so
        // one row covers both initialisers and both lists.
        LoadFiles("Anna", text);
        Assert.Equal(expected, PersonFactory.MaleNames);

        LoadResources(text, "Tom");
        Assert.Equal(expected, PersonFactory.FemaleNames);
    }

    [Fact]
    public void A_missing_source_logs_its_error_and_the_other_list_still_loads()
    {
        var missingMale = Path.Combine(_root, "nobody.txt");
        PersonFactory.Initialize(Write("female", "Anna\n"), missingMale);

        Assert.Empty(PersonFactory.MaleNames);
        Assert.Equal(["Anna"], PersonFactory.FemaleNames);
        // Comparing the whole sequence also proves that the female list loaded without an error of
        // its own.
        Assert.Equal([missingMale + " is Empty. Male name Initialization Failed."], Messages(LogLevel.Error));

        _f.Capture.Clear();
        PersonFactory.InitializeWithResources("lost/female", "lost/male");

        // The male error comes first although the female source is the first argument, so the
        // order of the messages is part of what is checked.
        Assert.Equal(
            ["lost/male is Empty. Male name Initialization Failed.", "lost/female is Empty. Female name Initialization Failed."],
            Messages(LogLevel.Error));

        // Still initialised: a query reaches the empty list instead of the initialisation message.
        _f.Capture.Clear();
        Assert.Null(PersonFactory.GetNameByGender(Gender.Male));
        Assert.DoesNotContain(NotInitialized, Messages(LogLevel.Info));
    }

    [Theory]
    [InlineData(Gender.Male)]
    [InlineData(Gender.Female)]
    public void Drawing_from_an_empty_list_gives_nothing_and_says_which_list_is_empty(Gender gender)
    {
        // Only the list under test is empty. The other holds a name, so a draw from the wrong list
        // would return something instead of null.
        LoadFiles(gender == Gender.Male ? "Anna" : "", gender == Gender.Male ? "" : "Tom");

        Assert.Null(PersonFactory.GetNameByGender(gender));
        Assert.Null(PersonFactory.GetPersonByGender(gender));
        // The upper bound is exclusive, so gender to gender + 1 leaves just that one gender to be
        // drawn.
        Assert.Null(PersonFactory.GetRandomName((int)gender, (int)gender + 1));
        Assert.Equal(3, Messages(LogLevel.Error).Count(m => m == "No names to draw from: the " + gender + " name list is empty."));
    }

    [Fact]
    public void Male_draws_give_only_male_people_with_male_names()
    {
        LoadFiles("Anna\nMia\n", "Tom\nMax\n");

        for (var i = 0; i < 50; i++)
        {
            // Bounds 0 and 1 leave only 0, which is male.
            var person = PersonFactory.GetRandomPerson(0, 1);
            Assert.NotNull(person);
            Assert.Equal(Gender.Male, person.Gender);
            Assert.Contains(person.Name, new[] { "Tom", "Max" });
            // A lower bound below male must still give male names only, although an unknown gender
            // value such as 7 goes to the female list.
            Assert.Contains(PersonFactory.GetRandomName(-5, 1), new[] { "Tom", "Max" });
            Assert.Contains(PersonFactory.GetRandomName(1, 2), new[] { "Anna", "Mia" });
        }
    }

    [Fact]
    public void An_even_draw_gives_both_genders_and_any_value_but_male_takes_the_female_list()
    {
        LoadFiles("Anna", "Tom");
        GameRandom.Seed(6);

        var genders = new HashSet<Gender>();
        // With two equally likely genders, 100 draws of one kind are practically impossible, and
        // the fixed seed makes the run repeatable.
        for (var i = 0; i < 100; i++)
        {
            var person = PersonFactory.GetRandomPerson(0, 2)!;
            // Each list holds a single name, so the name alone tells which list was used.
            Assert.Equal(person.Gender == Gender.Male ? "Tom" : "Anna", person.Name);
            genders.Add(person.Gender);
        }

        Assert.Equal(2, genders.Count);
        Assert.Equal("Anna", PersonFactory.GetNameByGender((Gender)7));
    }

    [Fact]
    public void A_final_line_feed_in_a_resource_adds_no_empty_name_that_could_be_drawn()
    {
        LoadResources("Anna\r\nMia\r\n", "Tom\nMax\nLeo\n");

        Assert.Equal(["Tom", "Max", "Leo"], PersonFactory.MaleNames);
        Assert.Equal(["Anna", "Mia"], PersonFactory.FemaleNames);
        for (var i = 0; i < 100; i++)
        {
            // The span 0 to 2 covers both genders, so an empty entry in either list could turn up
            // here.
            Assert.False(string.IsNullOrEmpty(PersonFactory.GetRandomName(0, 2)));
        }
    }

    [Fact]
    public void A_second_initialisation_replaces_every_earlier_name()
    {
        LoadFiles("Anna", "Tom\nMax");

        // The second load uses the other initialiser, so replacing must work across both sources.
        // Two male names shrink to one, which appending would not give.
        LoadResources("Zoe", "Leo");

        Assert.Equal(["Leo"], PersonFactory.MaleNames);
        Assert.Equal(["Zoe"], PersonFactory.FemaleNames);
    }

    [Fact]
    public void An_initialisation_that_fails_leaves_the_factory_uninitialised_and_every_query_says_so_once()
    {
        // A successful load comes first, so that the failing one has to take the initialised state
        // and the names away again.
        LoadFiles("Anna", "Tom");

        // A resource name that leads outside the resources folder is refused before anything loads.
        Assert.Throws<ArgumentException>(() => PersonFactory.InitializeWithResources("../female", "male"));
        _f.Capture.Clear();

        Assert.Null(PersonFactory.GetRandomPerson(0, 2));
        Assert.Null(PersonFactory.GetPersonByGender(Gender.Female));
        Assert.Null(PersonFactory.GetNameByGender(Gender.Male));
        Assert.Null(PersonFactory.GetRandomName(0, 2));
        // Four queries must give exactly four messages. A query that relied on another one and had
        // both report would give more.
        Assert.Equal(Enumerable.Repeat(NotInitialized, 4), Messages(LogLevel.Info));
        Assert.Empty(PersonFactory.MaleNames);
    }

    [Fact]
    public void The_shipped_name_lists_load_as_clean_names()
    {
        var folder = AppContext.BaseDirectory;
        // Climbs from the test output folder towards the root until the game's resources folder is
        // found below the current one.
        while (!Directory.Exists(Path.Combine(folder, "game", "assets", "resources")))
        {
            // GetDirectoryName returns null at the root, which ends the search with an exception
            // instead of an endless loop.
            folder = Path.GetDirectoryName(folder) ?? throw new DirectoryNotFoundException("game/assets/resources not found above the test folder.");
        }

        _f.Engine.Resources = new ResourceStore(Path.Combine(folder, "game", "assets", "resources"));
        PersonFactory.InitializeWithResources("FemaleNames", "MaleNames");

        Assert.NotEmpty(PersonFactory.MaleNames);
        Assert.NotEmpty(PersonFactory.FemaleNames);
        // One capital followed by at least one small letter, a to z only. A blank line, a space or
        // a hyphen in a shipped list fails here, and so would an accented name.
        Assert.All(PersonFactory.MaleNames.Concat(PersonFactory.FemaleNames), name => Assert.Matches("^[A-Z][a-z]+$", name));
        Assert.Empty(Messages(LogLevel.Error));
    }

    [Fact]
    public void A_person_reads_as_its_name_and_gender()
    {
        Assert.Equal("Name: Anna, Gender: Female", new Person { Name = "Anna", Gender = Gender.Female }.ToString());
        // A new person is male without being told so, because male is the enum's zero value; the
        // name stays null.
        Assert.Equal(Gender.Male, new Person().Gender);
        Assert.Null(new Person().Name);
    }
}
