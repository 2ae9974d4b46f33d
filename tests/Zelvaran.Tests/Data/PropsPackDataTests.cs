/*
 * Covers reading props.json and choosing the caption to show. Parse collects problems in a list
 * instead of throwing: a refused file gives null data and exactly one message, an accepted one
 * gives data and no messages. ShownCaption then turns the caption, or the manifest's title, into
 * one bounded line.
 */
using Zelvaran.Data;

namespace Zelvaran.Tests.Data;

public class PropsPackDataTests
{
    private static (PropsPackData? Data, List<string> Errors) Parse(string? json)
    {
        var errors = new List<string>();
        return (PropsPackData.Parse(json, errors), errors);
    }

    [Fact]
    public void ReadsEveryKey()
    {
        // The unknown key "x" is ignored without a message, so extra keys do not make a pack
        // unreadable.
        var (d, errors) = Parse("{\"formatVersion\":1,\"image\":\"a.png\",\"sound\":\"b.ogg\",\"caption\":\"Площадь\",\"x\":1}");
        Assert.Empty(errors);
        Assert.Equal("a.png", d!.Image);
        Assert.Equal("b.ogg", d.Sound);
        Assert.Equal("Площадь", d.Caption);
        Assert.Equal(1, d.FormatVersion);
    }

    /// <summary>
    /// Either a picture or a sound is enough, and a blank value counts as absent. The version is
    /// checked before that, so a version 2 file without media reports only its version. A missing
    /// formatVersion is accepted, and a JSON null is treated like an empty file.
    /// </summary>
    [Theory]
    [InlineData("{\"sound\":\"s.wav\"}", null)]
    [InlineData("{\"image\":\"p.png\"}", null)]
    [InlineData("{\"image\":\"\",\"sound\":null}", "props.json: нет ни картинки (image), ни звука (sound)")]
    [InlineData("{\"image\":\"  \",\"caption\":\"c\"}", "props.json: нет ни картинки (image), ни звука (sound)")]
    [InlineData("{\"formatVersion\":2,\"image\":\"p.png\",\"sound\":\"s.wav\"}",
        "props.json: формат версии 2 новее, чем понимает игра — обновите игру")]
    [InlineData("{\"formatVersion\":2}", "props.json: формат версии 2 новее, чем понимает игра — обновите игру")]
    [InlineData("", "props.json: пустой файл")]
    [InlineData(" ", "props.json: пустой файл")]
    [InlineData("null", "props.json: пустой файл")]
    [InlineData(null, "props.json: пустой файл")]
    public void RulesInOrderWithAtMostOneMessage(string? json, string? message)
    {
        var (d, errors) = Parse(json);
        if (message == null)
        {
            Assert.NotNull(d);
            Assert.Empty(errors);
        }
        else
        {
            Assert.Null(d);
            Assert.Equal(new[] { message }, errors);
        }
    }

    [Theory]
    [InlineData("{oops")]
    [InlineData("[]")]
    [InlineData("{\"image\": 3}")]
    public void NotJson(string json)
    {
        var (d, errors) = Parse(json);
        Assert.Null(d);
        // Valid JSON of the wrong shape, such as an array or a number for the image, gets the same
        // message as broken syntax. Only the start is compared because the bracketed detail comes
        // from the parser.
        Assert.StartsWith("props.json: не JSON (", Assert.Single(errors));
    }

    /// <summary>
    /// A blank caption gives way to the title, and with neither the result is empty, not null. Line
    /// breaks become spaces.
    /// </summary>
    [Theory]
    [InlineData("Подпись", "Заголовок", "Подпись")]
    [InlineData("", "Заголовок", "Заголовок")]
    [InlineData("   ", "Заголовок", "Заголовок")]
    [InlineData(null, null, "")]
    [InlineData("две\nстроки", null, "две строки")]
    public void ShownCaptionFallsBackToTheTitle(string? caption, string? title, string shown)
    {
        var data = new PropsPackData { Image = "a.png", Caption = caption };
        var manifest = new PackManifest { Title = title };
        Assert.Equal(shown, PropsPackData.ShownCaption(data, manifest));
    }

    [Fact]
    public void AHugeCaptionIsCut()
    {
        var data = new PropsPackData { Image = "a.png", Caption = new string('ы', 50_000) };
        string shown = PropsPackData.ShownCaption(data, null);
        // The extra character is the ellipsis, added on top of MaxShown. A null manifest is
        // allowed here because the caption is present.
        Assert.Equal(PackText.MaxShown + 1, shown.Length);
        Assert.EndsWith("…", shown);
    }
}
