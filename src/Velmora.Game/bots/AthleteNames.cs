using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The name tables of computer athletes, read from the content document "AthleteNames" the first
/// time an engine asks for them and kept with that engine. Names are drawn uniformly from a whole
/// list with <see cref="Pick"/>.
/// </summary>
public static class AthleteNames
{
    public const string ContentName = "AthleteNames";

    public static IReadOnlyList<string> MaleFirstNames => Tables.MaleFirstNames;

    public static IReadOnlyList<string> FemaleFirstNames => Tables.FemaleFirstNames;

    public static IReadOnlyList<string> LastNames => Tables.LastNames;

    /// <summary>Seven names and one empty entry; nothing draws from it.</summary>
    public static IReadOnlyList<string> FirstNames => Tables.FirstNames;

    /// <summary>The first-name list of a gender: men's names for Men, women's for anyone else.</summary>
    public static IReadOnlyList<string> FirstNamesOf(Gender gender) =>
        gender == Gender.Men ? MaleFirstNames : FemaleFirstNames;

    /// <summary>A uniformly drawn entry, R(0, count); "" for an empty list.</summary>
    public static string Pick(IReadOnlyList<string> names)
    {
        if (names.Count == 0)
        {
            return "";
        }
        return names[GameEngine.Require.Random.Range(0, names.Count)];
    }

    private static NameTables Tables
    {
        get
        {
            var engine = GameEngine.Require;
            var tables = engine.Single<NameTables>();
            if (tables == null)
            {
                tables = GameContent.Current.Load<NameTables>(ContentName) ?? new NameTables();
                if (tables.MaleFirstNames.Count == 0 || tables.FemaleFirstNames.Count == 0 || tables.LastNames.Count == 0)
                {
                    Log.Error("The athlete name tables are empty; computer athletes will be nameless");
                }
                engine.SetSingle(tables);
            }
            return tables;
        }
    }

    /// <summary>The stored form of the tables.</summary>
    public class NameTables
    {
        public List<string> MaleFirstNames = new();
        public List<string> FemaleFirstNames = new();
        public List<string> LastNames = new();
        public List<string> FirstNames = new();
    }
}
