/*
 * Pins down the names and byte layouts the shaman activity relies on. The first class checks that
 * ShamanIds maps names to enumeration values and back, and that its tables keep their order, since
 * a table index doubles as the enumeration value. The second registers the ShamanWire serializers,
 * then writes records to bytes and reads them back, so a changed field order or integer encoding
 * fails.
 */
using Zelvaran.Activities.Shamans;
using Zelvaran.Net;

namespace Zelvaran.Tests.Activities.Shamans;

public sealed class ShamanIdsTests
{
    /// <summary>
    /// Null and empty both select the aal scene. Other text is appended untouched, so case and a
    /// leading space survive into the scene name.
    /// </summary>
    [Theory]
    [InlineData(null, "ShamanLocation_aal")]
    [InlineData("", "ShamanLocation_aal")]
    [InlineData("Aal", "ShamanLocation_Aal")]
    [InlineData("por-bazhyn-2", "ShamanLocation_por-bazhyn-2")]
    [InlineData(" aal", "ShamanLocation_ aal")]
    public void A_location_scene_is_the_prefix_and_the_id_as_written(string? id, string scene) =>
        Assert.Equal(scene, ShamanIds.LocationScene(id));

    /// <summary>
    /// Matching is exact: a capital letter or a leading space makes the parse fail. The evidence in
    /// the failing rows is a placeholder, because the value is compared after a successful parse
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("cold", true, ShamanEvidence.Cold)]
    [InlineData("footprints", true, ShamanEvidence.Footprints)]
    [InlineData("chime", true, ShamanEvidence.Chime)]
    [InlineData("reflection", true, ShamanEvidence.Reflection)]
    [InlineData("smoke", true, ShamanEvidence.Smoke)]
    [InlineData("mess", true, ShamanEvidence.Mess)]
    [InlineData("Cold", false, ShamanEvidence.Cold)]
    [InlineData(" cold", false, ShamanEvidence.Cold)]
    [InlineData("", false, ShamanEvidence.Cold)]
    [InlineData(null, false, ShamanEvidence.Cold)]
    [InlineData("fog", false, ShamanEvidence.Cold)]
    public void Evidence_names_parse_exactly(string? name, bool ok, ShamanEvidence expected)
    {
        Assert.Equal(ok, ShamanIds.TryParseEvidence(name, out var evidence));
        if (ok) Assert.Equal(expected, evidence);
    }

    /// <summary>
    /// The six names cover values 0 to 5. Numbers outside that range, negative ones included, give
    /// an empty string rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(6, "")]
    [InlineData(-1, "")]
    [InlineData(255, "")]
    [InlineData(5, "mess")]
    [InlineData(0, "cold")]
    [InlineData(3, "reflection")]
    public void The_name_of_an_evidence_value_is_its_pack_name_or_empty(int value, string name) =>
        Assert.Equal(name, ShamanIds.NameOf((ShamanEvidence)value));

    /// <summary>
    /// Action names are lower case with hyphens; neither the enumeration's own spelling nor an
    /// underscore is accepted.
    /// </summary>
    [Theory]
    [InlineData("creak", true, SpiritAction.Creak)]
    [InlineData("throw-light", true, SpiritAction.ThrowLight)]
    [InlineData("lights-out", true, SpiritAction.LightsOut)]
    [InlineData("spoil-rite", true, SpiritAction.SpoilRite)]
    [InlineData("push-player", true, SpiritAction.PushPlayer)]
    [InlineData("ThrowLight", false, SpiritAction.Creak)]
    [InlineData("throw_light", false, SpiritAction.Creak)]
    [InlineData(null, false, SpiritAction.Creak)]
    public void Action_names_parse_exactly(string? name, bool ok, SpiritAction expected)
    {
        Assert.Equal(ok, ShamanIds.TryParseAction(name, out var action));
        if (ok) Assert.Equal(expected, action);
    }

    /// <summary>
    /// Incense belongs to both tables. Drum is a tool used for the sound step but not a step
    /// itself, and sound is a step but not a tool.
    /// </summary>
    [Theory]
    [InlineData("incense", true, true)]
    [InlineData("sound", false, true)]
    [InlineData("drum", true, false)]
    [InlineData("flour", true, false)]
    [InlineData("offering", false, true)]
    [InlineData("Drum", false, false)]
    [InlineData(null, false, false)]
    public void Tools_and_steps_are_separate_tables(string? name, bool tool, bool step)
    {
        Assert.Equal(tool, ShamanIds.IsTool(name));
        Assert.Equal(step, ShamanIds.IsStep(name));
    }

    /// <summary>
    /// Reordering a table would silently give names other enumeration values, so the sequences are
    /// compared as joined text and then index by index.
    /// </summary>
    [Fact]
    public void The_tables_keep_their_order()
    {
        Assert.Equal("drum, bell", string.Join(", ", ShamanIds.SoundTools));
        Assert.Equal("cold, footprints, chime, reflection, smoke, mess", string.Join(", ", ShamanIds.AllEvidence));
        Assert.Equal("creak, nudge, whistle, hide, throw-light, lights-out, throw-heavy, push-player, spoil-rite",
            string.Join(", ", ShamanIds.AllActions()));
        Assert.Equal("aal, kyzyl-house, taiga-winter, por-bazhyn, por-bazhyn-2", string.Join(", ", ShamanIds.AllLocations));
        Assert.Equal("flour, bell, mirror, incense, drum", string.Join(", ", ShamanIds.AllTools));
        Assert.Equal("offering, sound, incense, silence", string.Join(", ", ShamanIds.AllSteps));
        // Each table's index is the enumeration's value, and the maps were filled in that order.
        for (int i = 0; i < ShamanIds.AllEvidence.Count; i++)
            Assert.Equal((ShamanEvidence)i, ShamanIds.EvidenceByName[ShamanIds.AllEvidence[i]]);
        // Compares the key sequence as well as its contents, so the maps must enumerate in table
        // order.
        Assert.Equal(ShamanIds.AllEvidence, ShamanIds.EvidenceByName.Keys);
        Assert.Equal(ShamanIds.AllActions(), ShamanIds.ActionByName.Keys);
        for (int i = 0; i < ShamanIds.AllActions().Count; i++)
            Assert.Equal((SpiritAction)i, ShamanIds.ActionByName[ShamanIds.AllActions()[i]]);
        // Equal counts make a new enumeration value without a table name fail here.
        Assert.Equal(Enum.GetValues<SpiritAction>().Length, ShamanIds.AllActions().Count);
        Assert.Equal(Enum.GetValues<ShamanEvidence>().Length, ShamanIds.AllEvidence.Count);
    }
}

public sealed class ShamanWireTests
{
    /// <summary>
    /// Runs before each test case, so the serializers exist before use and Register has to tolerate
    /// repeated calls.
    /// </summary>
    public ShamanWireTests() => ShamanWire.Register();

    private static byte[] Bytes<T>(T value)
    {
        var w = new NetWriter();
        NetSerializer<T>.Write(w, value);
        return w.ToArray();
    }

    private static T RoundTrip<T>(T value) => NetSerializer<T>.Read(new NetReader(Bytes(value)));

    /// <summary>
    /// The kind comes first, and smoke is 4 by its place in the evidence table. There is no length
    /// or header around the two bytes.
    /// </summary>
    [Fact]
    public void An_evidence_mark_is_its_two_bytes()
    {
        Assert.Equal(new byte[] { 4, 7 }, Bytes(new ShamanEvidenceMark((byte)ShamanEvidence.Smoke, 7)));
        Assert.Equal(new ShamanEvidenceMark(5, 255), RoundTrip(new ShamanEvidenceMark(5, 255)));
    }

    /// <summary>
    /// Zigzag turns signed ids into small unsigned ones: 0, -1, 1 become 0, 1, 2. Low groups of
    /// seven bits go first, with the high bit set when more follow: 64 becomes 128, written as 0x80
    /// 0x01, and -65 becomes 129, written as 0x81 0x01. The remaining fields follow as single
    /// bytes.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0 })]
    [InlineData(-1, new byte[] { 1 })]
    [InlineData(1, new byte[] { 2 })]
    [InlineData(64, new byte[] { 0x80, 0x01 })]
    [InlineData(-65, new byte[] { 0x81, 0x01 })]
    public void Client_ids_are_zigzag_groups_of_seven_bits_then_the_bytes(int client, byte[] id)
    {
        Assert.Equal(id.Concat(new byte[] { 2, 9 }), Bytes(new ShamanPocketEntry(client, 2, 9)));
        Assert.Equal(id.Concat(new byte[] { 100 }), Bytes(new ShamanSanityEntry(client, 100)));
        Assert.Equal(new ShamanPocketEntry(client, 2, 9), RoundTrip(new ShamanPocketEntry(client, 2, 9)));
        Assert.Equal(new ShamanSanityEntry(client, 100), RoundTrip(new ShamanSanityEntry(client, 100)));
    }

    /// <summary>
    /// The extremes exercise the longest ids. Each truncated record lacks its last byte: in the
    /// sanity entry, 2 is a complete id for client 1 with no value after it, and reading must throw
    /// rather than fill in a default.
    /// </summary>
    [Fact]
    public void Extreme_client_ids_survive_and_a_short_record_does_not_read()
    {
        foreach (int id in new[] { int.MinValue, int.MaxValue })
            Assert.Equal(new ShamanPocketEntry(id, 0, 0), RoundTrip(new ShamanPocketEntry(id, 0, 0)));
        Assert.ThrowsAny<Exception>(() => NetSerializer<ShamanEvidenceMark>.Read(new NetReader(new byte[] { 4 })));
        Assert.ThrowsAny<Exception>(() => NetSerializer<ShamanSanityEntry>.Read(new NetReader(new byte[] { 2 })));
    }
}
