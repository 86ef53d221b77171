/*
 * Feeds XML text to ItemsDataLoader.Load and checks the returned flag, the catalogue it filled and
 * the lines it logged. Three outcomes are kept apart: odd but usable values load, sometimes with a
 * warning; a data error inside an item stops the load but keeps the items before it; text that
 * cannot be read as an items file leaves the catalogue empty. The last two tests cover the
 * GeneralDataManager converters, which turn text into enum values.
 */
using Nerith.Engine.Diagnostics;
using Nerith.Game.Items;
using static Nerith.Game.Items.ItemObject;

namespace Nerith.Game.Tests.Items;

public class ItemsDataLoaderTests
{
    /// <summary>
    /// Runs one load into a new catalogue while capturing the log. The capture is disposed before
    /// it is returned, which only ends the subscription: the collected lines stay readable, and
    /// later log lines are not added.
    /// </summary>
    static (bool complete, OrderedDictionary<ItemName, ItemData> catalogue, LogCapture log) Load(string? xml)
    {
        var log = new LogCapture();
        var catalogue = new OrderedDictionary<ItemName, ItemData>();
        bool complete = ItemsDataLoader.Load(xml, catalogue);
        log.Dispose();
        return (complete, catalogue, log);
    }

    [Fact]
    public void Absent_tier_and_construct_take_their_defaults_and_recipe_lines_stay_separate()
    {
        var (complete, catalogue, _) = Load(Fixtures.Read("edge-cases.xml"));

        Assert.True(complete);
        ItemData bp = catalogue[ItemName.CoolantBP];
        // With no tier and no construct in the file, the tier reads 0 and construct is the item
        // itself, here CoolantBP.
        Assert.Equal((ItemType.Blueprint, ItemSubType.Tech, 0, ItemName.CoolantBP, 2, 1), (bp.itemType, bp.itemSubType, bp.bpTier, bp.construct, bp.amount, bp.stackAmount));
        Assert.Equal("  Coolant  plan ", bp.title);
        Assert.Equal("", bp.description);
        // Copper appears twice, as 2 and as 3. The lines are neither merged to 5 nor reordered, so
        // code reading the recipe must expect a name to repeat.
        Assert.Equal(new[] { (ItemName.Copper, 2), (ItemName.LocustVine, 1), (ItemName.Copper, 3) }, bp.resourceList.Select(r => (r.name, r.amount)));
    }

    [Fact]
    public void Parameter_names_are_exact_and_keep_their_file_order()
    {
        ItemData bp = Load(Fixtures.Read("edge-cases.xml")).catalogue[ItemName.CoolantBP];

        // The two keys differ only in case and both survive, so the lookup is case-sensitive.
        // ParameterLines follows the same file order.
        Assert.Equal(new[] { "Zone 1 Shield", "zone 1 shield" }, bp.parameters.Keys);
        Assert.Equal(4.5f, bp.parameters["Zone 1 Shield"]);
        Assert.Equal(-100f, bp.parameters["zone 1 shield"]);
        Assert.False(bp.parameters.ContainsKey("ZONE 1 SHIELD"));
        Assert.Equal("Zone 1 Shield 4.5\nzone 1 shield -100\n", bp.ParameterLines());
    }

    [Fact]
    public void Unknown_type_falls_back_with_the_fixed_line_and_one_saying_where()
    {
        var (complete, catalogue, log) = Load(Fixtures.Read("edge-cases.xml"));

        Assert.True(complete);
        ItemData vine = catalogue[ItemName.LocustVine];
        // Only the unknown type is replaced; the subtype and the counts, even a stackAmount of -1,
        // are kept as read.
        Assert.Equal((ItemType.Neutral, ItemSubType.Plant, 3, -1), (vine.itemType, vine.itemSubType, vine.amount, vine.stackAmount));
        Assert.True(log.Has("Item Type does not exist"));
        Assert.True(log.Contains("item 2 (LocustVine) type 'Gadget' is not known; using Neutral"));
        // The fallback does not count as an error, which is why the load still reports complete.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_lower_case_stack_amount_is_not_recognised_and_stops_the_load_at_that_item()
    {
        var (complete, catalogue, log) = Load(Fixtures.Read("lowercase-stack-amount.xml"));

        Assert.False(complete);
        // Copper came before the faulty item and stays, so a false result does not mean an empty
        // catalogue.
        Assert.Equal(new[] { ItemName.Copper }, catalogue.Keys);
        LogLine error = Assert.Single(log.Errors);
        Assert.Contains("item 2 (Iridium): no stackAmount", error.Message);
    }

    /// <summary>
    /// The two counts that an item cannot load without; rows that test a count spell it out
    /// themselves.
    /// </summary>
    const string Counts = "<amount>1</amount><stackAmount>10</stackAmount>";
    const string Iridium = "<type>Resource</type><subtype>Mineral</subtype><name>Iridium</name>";

    // Each broken item sits between a good one before (kept) and a good one after (never reached).
    [Theory]
    [InlineData(Iridium + "<amount>one</amount><stackAmount>10</stackAmount>", "amount 'one' is not a whole number")]
    [InlineData(Iridium + "<stackAmount>10</stackAmount>", "no amount")]
    [InlineData(Iridium + "<amount>1</amount><stackAmount>9.5</stackAmount>", "stackAmount '9.5' is not a whole number")]
    [InlineData(Iridium + "<tier>x</tier>" + Counts, "tier 'x' is not a whole number")]
    [InlineData("<name>Copper</name>" + Counts, "a second item named Copper")]
    [InlineData(Iridium + Counts + "<resourcetobuild name=\"Copper\">2x</resourcetobuild>", "recipe amount '2x' of Copper is not a whole number")]
    [InlineData(Iridium + Counts + "<parameter name=\"Range\">far</parameter>", "parameter 'Range' value 'far' is not a number")]
    [InlineData(Iridium + Counts + "<parameter name=\"Range\">1</parameter><parameter name=\"Range\">2</parameter>", "parameter 'Range' given more than once")]
    [InlineData(Iridium + Counts + "<parameter>1</parameter>", "a parameter without a name")]
    public void A_data_error_stops_the_load_and_names_the_item_and_the_reason(string broken, string reason)
    {
        // The broken item is second, so the message must say "item 2". Finding Copper alone in the
        // catalogue shows both that earlier items are kept and that Wire was not reached. The row
        // with a second Copper relies on the first item having that name.
        string xml = $"<items><item><name>Copper</name>{Counts}</item><item>{broken}</item><item><name>Wire</name>{Counts}</item></items>";

        var (complete, catalogue, log) = Load(xml);

        Assert.False(complete);
        Assert.Equal(new[] { ItemName.Copper }, catalogue.Keys);
        LogLine error = Assert.Single(log.Errors);
        // The parenthesis is left open because the name inside differs between rows.
        Assert.Contains("item 2 (", error.Message);
        Assert.Contains(reason, error.Message);
    }

    // Values the file format allows load; the ones no part could use are skipped with a warning, never the file.
    [Theory]
    [InlineData("<amount>-2</amount><stackAmount>10</stackAmount>", -2, 10, 0, 0, "")]
    [InlineData(Counts + "<name>Wire</name><amount>7</amount>", 1, 10, 0, 0, "gives 'name' more than once; the first is used")]
    [InlineData(Counts + "<resourcetobuild name=\"Copper\">-1</resourcetobuild>", 1, 10, 1, 0, "")]
    [InlineData(Counts + "<parameter name=\"Range\">NaN</parameter><parameter name=\"Type\">2</parameter>", 1, 10, 0, 1, "parameter 'Range' value 'NaN' is not finite; the parameter is skipped")]
    [InlineData(Counts + "<parameter name=\"Range\">1e40</parameter>", 1, 10, 0, 0, "parameter 'Range' value '1e40' is not finite; the parameter is skipped")]
    public void Values_the_format_allows_load_and_the_items_after_them_too(string rest, int amount, int stack, int recipeLines, int parameters, string warning)
    {
        // Wire follows the tested item, so its presence in the catalogue proves that the load went
        // on. As Iridium's name comes before the row's text, the row with a second name element
        // must still give Iridium, and its amount stays 1 and not 7.
        string xml = $"<items><item>{Iridium}{rest}</item><item><name>Wire</name>{Counts}</item></items>";

        var (complete, catalogue, log) = Load(xml);

        Assert.True(complete);
        Assert.Equal(new[] { ItemName.Iridium, ItemName.Wire }, catalogue.Keys);
        ItemData iridium = catalogue[ItemName.Iridium];
        Assert.Equal((amount, stack, recipeLines), (iridium.amount, iridium.stackAmount, iridium.resourceList.Count));
        // In the NaN row only Range is dropped and Type stays, hence 1. The value 1e40 exceeds the
        // float maximum of about 3.4e38 and becomes infinite, so it is skipped too, hence 0.
        Assert.Equal(parameters, iridium.parameters.Count);
        Assert.False(iridium.parameters.ContainsKey("Range"));
        Assert.Empty(log.Errors);
        // Rows with no warning text leave this unchecked; they still require that no error was
        // logged.
        if (warning.Length > 0) Assert.True(log.Contains(warning));
    }

    [Theory]
    [InlineData("doctype.xml")]
    [InlineData("external-entity.xml")]
    public void Documents_with_a_DTD_are_refused_whole(string fixture)
    {
        // The refusal must come before any item is stored, so the catalogue is empty, unlike after
        // a data error within an item.
        var (complete, catalogue, log) = Load(Fixtures.Read(fixture));

        Assert.False(complete);
        Assert.Empty(catalogue);
        Assert.Contains("DTD", Assert.Single(log.Errors).Message);
    }

    /// <summary>
    /// In order: elements left open, a wrong root element, two roots, and no content. All four end
    /// in the same message and store nothing.
    /// </summary>
    [Theory]
    [InlineData("<items><item><name>Copper</name>")]
    [InlineData("<things><item/></things>")]
    [InlineData("<items/><items/>")]
    [InlineData("")]
    public void Unreadable_text_loads_nothing_and_says_why(string xml)
    {
        var (complete, catalogue, log) = Load(xml);

        Assert.False(complete);
        Assert.Empty(catalogue);
        Assert.Contains("not a readable items file", Assert.Single(log.Errors).Message);
    }

    [Fact]
    public void No_text_at_all_is_reported_with_the_fixed_line()
    {
        // Null is told apart from empty text: it gets its own fixed line, not the "not a readable
        // items file" error.
        var (complete, catalogue, log) = Load(null);

        Assert.False(complete);
        Assert.Empty(catalogue);
        Assert.True(log.Has("Items Xml File is Null"));
    }

    /// <summary>
    /// Enum.Parse would accept "2" as a number and trim " Wire"; the converter must refuse both. A
    /// refused name becomes Copper, so the log line is the only sign that the text was not really
    /// Copper.
    /// </summary>
    [Theory]
    [InlineData("EnergyCrystal", ItemName.EnergyCrystal, false)]
    [InlineData("energycrystal", ItemName.Copper, true)]
    [InlineData("2", ItemName.Copper, true)]
    [InlineData(" Wire", ItemName.Copper, true)]
    [InlineData(null, ItemName.Copper, true)]
    public void Names_convert_only_on_an_exact_match(string? text, ItemName expected, bool logged)
    {
        using var log = new LogCapture();

        Assert.Equal(expected, GeneralDataManager.GetItemName(text));
        Assert.Equal(logged, log.Has("Item Name does not exist"));
    }

    [Fact]
    public void Subtype_converter_logs_its_own_line()
    {
        using var log = new LogCapture();

        Assert.Equal(ItemSubType.BikeShield, GeneralDataManager.GetItemSubType("BikeShield"));
        // The wrong case falls back to Mineral. The exact match before it must log nothing, since
        // the list below allows one line in total.
        Assert.Equal(ItemSubType.Mineral, GeneralDataManager.GetItemSubType("bikeshield"));
        Assert.Equal(new[] { "Item SubType does not exist" }, log.Lines.Select(l => l.Message));
    }
}
