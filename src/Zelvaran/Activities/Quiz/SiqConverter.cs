/*
 * Convert drives the whole job: it opens the zip, loads "content.xml", and has Build walk rounds,
 * themes and questions into a QuizPack. On the way, AddMedia only registers pictures and sounds in
 * the Context. Once Build has succeeded, the output folder is replaced, the registered media are
 * copied and the two JSON files are written. That order matters: an archive without a usable pack
 * leaves the old folder alone, and a copy that fails its size check still changes the question
 * before it is saved. Problems that end the conversion go to errors, the rest to warnings.
 */
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Xml;
using System.Xml.Linq;
using Zelvaran.Data;

namespace Zelvaran.Activities.Quiz;

/// <summary>Turns a SIGame question archive (a zip whose root holds "content.xml" and the media in folders) into a
/// quiz pack folder: "manifest.json", "questions.json" and a "media" folder of the pictures and sounds the studio
/// can show. What the quiz cannot play becomes a visible note in the question and a warning. The archive lies in
/// the user's folder and may be anything: "content.xml" is read without DTDs and within a cap, and a media entry
/// is copied counting the bytes really read, whatever its header says.</summary>
public static class SiqConverter
{
    public const string Extension = ".siq";
    public const string IdPrefix = "sigame.";
    public const string ContentFile = "content.xml";
    public const string QuestionsFile = "questions.json";
    public const string MediaFolder = "media";
    public const string VideoSkipped = "(здесь в паке видео — игра его пока не показывает)";
    public const string MediaSkipped = "(здесь в паке файл {0} — игра его не показывает)";
    public const string NoText = "(вопрос без текста)";
    public const long MaxImageBytes = QuizMediaLoader.MaxImageBytes;
    public const long MaxAudioBytes = QuizMediaLoader.MaxAudioBytes;

    /// <summary>The most a "content.xml" may hold once unpacked: far above any real pack, far below a zip bomb.</summary>
    public const long MaxContentBytes = 32L << 20;

    /// <summary>
    /// The size at which a normal round is cut into parts, and the most themes a final keeps.
    /// </summary>
    public const int ThemesPerRound = 6;
    public const string DefaultCatTheme = "Кот в мешке";

    public static readonly IReadOnlyList<string> ImageExtensions = Array.AsReadOnly(new[] { ".png", ".jpg", ".jpeg" });
    public static readonly IReadOnlyList<string> AudioExtensions = Array.AsReadOnly(new[] { ".mp3", ".ogg", ".wav" });

    public static readonly JsonSerializerOptions WriteSettings = MakeWriteSettings();

    /// <summary>
    /// The type names ApplyType turns into a cat question; the comparison is case-sensitive.
    /// </summary>
    private static readonly IReadOnlyList<string> CatTypes =
        Array.AsReadOnly(new[] { "cat", "bagcat", "secret", "secretNoQuestion", "secretPublicPrice" });

    /// <summary>One media entry to copy and where it goes in the pack; the question it belongs to is cleared of it
    /// when the entry proves longer than its header said.</summary>
    public sealed record MediaCopy(ZipArchiveEntry Entry, string Target, QuizQuestion Question, bool IsImage, string Name, string QuestionPath);

    /// <summary>One conversion's archive, file name, warnings and registered media.</summary>
    public sealed class Context
    {
        public Context(ZipArchive archive, string fileName, List<string> warnings)
        {
            Archive = archive;
            FileName = fileName;
            Warnings = warnings;
        }

        public ZipArchive Archive { get; }
        public string FileName { get; }
        public List<string> Warnings { get; }
        public List<MediaCopy> Media { get; } = new();

        /// <summary>The entry of that own name (as written or URI-unescaped) in the folder, else in any folder.</summary>
        public ZipArchiveEntry? Find(string folder, string? name)
        {
            // A reference without a name finds nothing, so its media is reported as missing.
            if (string.IsNullOrWhiteSpace(name)) return null;
            ZipArchiveEntry? any = null;
            foreach (var entry in Archive.Entries)
            {
                string own = entry.Name;
                // Entry names may be percent-encoded while the question names the file plainly:
                // the entry "my%20cat.png" is found for "my cat.png". The wanted name itself is
                // not unescaped.
                if (!string.Equals(Unescape(own), name, StringComparison.Ordinal) && !string.Equals(own, name, StringComparison.Ordinal))
                    continue;
                string full = entry.FullName;
                // The folder is the full name without the own name and the slash: "Images/a.png"
                // has 12 characters, 12 - 5 - 1 = 6, which leaves "Images". An entry at the root
                // gives an empty folder.
                string at = full.Length > own.Length ? full[..(full.Length - own.Length - 1)] : string.Empty;
                if (string.Equals(at, folder, StringComparison.Ordinal)) return entry;
                // The first match in another folder is only remembered, so an entry in the right
                // folder still wins when it comes later in the archive.
                any ??= entry;
            }
            return any;
        }

        /// <summary>
        /// Text that cannot be unescaped comes back unchanged, so one odd entry name does not stop
        /// the search through the archive.
        /// </summary>
        public static string Unescape(string text)
        {
            try
            {
                return Uri.UnescapeDataString(text);
            }
            catch (Exception ex) when (ex is UriFormatException or ArgumentException)
            {
                return text;
            }
        }
    }

    /// <summary>"sigame." and the first six bytes of the archive's SHA-1, in lower-case hex.</summary>
    public static string PackIdFor(string archivePath)
    {
        // The id depends on the content alone: a renamed archive keeps its id, and an edited one
        // gets another.
        using var stream = new FileStream(archivePath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        byte[] hash = SHA1.HashData(stream);
        // Six bytes give 12 hex digits, so an id has 19 characters with the prefix. The System
        // prefix is needed because the plain name Convert means this class's own method here.
        return IdPrefix + System.Convert.ToHexStringLower(hash.AsSpan(0, 6));
    }

    /// <summary>
    /// Returns true only after both JSON files are written. On false, errors has gained a line
    /// saying why; warnings may have grown in either case.
    /// </summary>
    public static bool Convert(string archivePath, string outputFolder, List<string> warnings, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(warnings);
        ArgumentNullException.ThrowIfNull(errors);
        string file = Path.GetFileName(archivePath);
        try
        {
            using var archive = ZipFile.OpenRead(archivePath);
            var context = new Context(archive, file, warnings);
            var content = archive.GetEntry(ContentFile);
            // The file has to lie at the archive's root under exactly this name; one inside a
            // folder does not count.
            if (content == null || !string.Equals(content.FullName, ContentFile, StringComparison.Ordinal))
            {
                errors.Add(file + ": нет content.xml — это не пак SIGame");
                return false;
            }
            var document = ReadContent(content);
            var pack = Build(context, document, errors);
            if (pack == null) return false;

            // The old folder goes as a whole, so media of an earlier conversion do not linger
            // beside the new ones.
            if (Directory.Exists(outputFolder)) Directory.Delete(outputFolder, recursive: true);
            Directory.CreateDirectory(Path.Combine(outputFolder, MediaFolder));
            // Has to run before the questions are serialized, because Copy can clear a question's
            // picture or sound and add a note to its text.
            foreach (var copy in context.Media) Copy(context, copy, outputFolder);

            // Build returned a pack, so the document is known to have a root.
            var root = document.Root!;
            string? title = Attr(root, "name");
            string? language = Attr(root, "language");
            var authors = Children(Child(root, "info"), "authors").SelectMany(a => Children(a, "author"))
                .Select(a => a.Value.Trim());
            var manifest = new PackManifest
            {
                Id = PackIdFor(archivePath),
                Type = QuizPack.PackType,
                Version = 1,
                FormatVersion = 1,
                Title = string.IsNullOrWhiteSpace(title) ? Path.GetFileNameWithoutExtension(file) : title,
                Language = string.IsNullOrWhiteSpace(language) ? "ru" : language,
                Author = string.Join(", ", authors),
                Files = new List<string> { QuestionsFile },
            };
            // Written as UTF-8 without a byte order mark, as is the questions file below.
            File.WriteAllText(Path.Combine(outputFolder, PackManifest.FileName), JsonSerializer.Serialize(manifest, WriteSettings),
                new UTF8Encoding(false));
            File.WriteAllText(Path.Combine(outputFolder, QuestionsFile), JsonSerializer.Serialize(pack, WriteSettings), new UTF8Encoding(false));
            return true;
        }
        catch (InvalidDataException ex)
        {
            // Reached when the file cannot be read as a zip, or an entry's packed data is damaged.
            errors.Add(file + ": не zip-архив (" + ex.Message + ")");
            return false;
        }
        catch (XmlException ex)
        {
            // Reached for malformed XML and also for a document with a DTD, which the reader
            // settings refuse.
            errors.Add(file + ": битый content.xml (" + ex.Message + ")");
            return false;
        }
        catch (IOException ex)
        {
            // Covers files that cannot be read or written, and also the cap on "content.xml",
            // since CappedStream reports it as an IOException.
            errors.Add(file + ": не удалось прочитать или записать (" + ex.Message + ")");
            return false;
        }
    }

    /// <summary>"content.xml" as a document: no DTD, no outside resolution, at most <see cref="MaxContentBytes"/>.</summary>
    private static XDocument ReadContent(ZipArchiveEntry entry)
    {
        // The character limit is the XML reader's own check; the stream below counts unpacked
        // bytes, so the size is held at both levels.
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxContentBytes,
            IgnoreComments = true,
        };
        using var stream = new CappedStream(entry.Open(), MaxContentBytes, ContentFile);
        using var reader = XmlReader.Create(stream, settings);
        return XDocument.Load(reader);
    }

    /// <summary>Copies one media entry, counting what it really holds; one that proves longer than the limit is
    /// removed again, its question loses it and gets the note, and a warning says so.</summary>
    private static void Copy(Context context, MediaCopy copy, string outputFolder)
    {
        string target = Path.Combine(outputFolder, copy.Target);
        long limit = copy.IsImage ? MaxImageBytes : MaxAudioBytes;
        bool whole;
        // The block closes both streams before the file is deleted below; on Windows an open file
        // could not be removed.
        using (var source = copy.Entry.Open())
        using (var output = new FileStream(target, FileMode.Create, FileAccess.Write))
            whole = CopyWithin(source, output, limit);
        if (whole) return;
        File.Delete(target);
        // A question holds at most one picture and one sound, so the property cleared here is the
        // one this copy had filled.
        if (copy.IsImage) copy.Question.Image = null;
        else copy.Question.Audio = null;
        string note = string.Format(CultureInfo.InvariantCulture, MediaSkipped, copy.Name);
        // The note becomes the whole text if the question had only media, and otherwise a new last
        // line.
        copy.Question.Text = string.IsNullOrEmpty(copy.Question.Text) ? note : copy.Question.Text + "\n" + note;
        context.Warnings.Add(W6(context, copy.QuestionPath, copy.Name));
    }

    /// <summary>Copies at most <paramref name="limit"/> bytes; false when the source holds more. The count is of
    /// the bytes that really come, not of what the entry's header says.</summary>
    public static bool CopyWithin(Stream source, Stream target, long limit)
    {
        var buffer = new byte[81920];
        long total = 0;
        int read;
        while ((read = source.Read(buffer, 0, buffer.Length)) > 0)
        {
            total += read;
            // Checked before writing, so the target never grows past the limit. A source of
            // exactly limit bytes passes; one byte more returns false and leaves a partial file,
            // which Copy deletes.
            if (total > limit) return false;
            target.Write(buffer, 0, read);
        }
        return true;
    }

    // ---------------------------------------------------------------- the pack

    private static QuizPack? Build(Context context, XDocument document, List<string> errors)
    {
        // Elements are matched by local name throughout, so the XML namespace a pack declares
        // makes no difference.
        var root = document.Root;
        if (root == null || root.Name.LocalName != "package")
        {
            errors.Add(context.FileName + ": в content.xml нет <package>");
            return null;
        }
        var pack = new QuizPack { Rounds = new List<QuizRound>() };
        // The final is held back here and added after the loop, so it ends up last wherever the
        // archive has it.
        QuizRound? final = null;
        foreach (var round in Children(Child(root, "rounds"), "round"))
        {
            string? name = Attr(round, "name");
            // The number counts the rounds made so far, parts included: after one round split in
            // two, an unnamed round becomes "Раунд 3".
            if (string.IsNullOrWhiteSpace(name))
                name = string.Format(CultureInfo.InvariantCulture, "Раунд {0}", pack.Rounds.Count + 1);
            bool isFinal = Attr(round, "type") == "final";
            var themes = new List<QuizTheme>();
            foreach (var theme in Children(Child(round, "themes"), "theme"))
            {
                var converted = ConvertTheme(context, theme, isFinal, name + " → " + (Attr(theme, "name") ?? string.Empty));
                if (converted != null) themes.Add(converted);
            }
            // ConvertTheme returns null for a theme with no usable question, so a round can come
            // out empty even when the archive lists themes.
            if (themes.Count == 0)
            {
                context.Warnings.Add(context.FileName + ": раунд «" + name + "» пуст — пропущен");
                continue;
            }
            if (!isFinal)
            {
                // Fourteen themes become parts of 6, 6 and 2; the first keeps the plain name and
                // the others get " (2)" and " (3)".
                for (int part = 0; part * ThemesPerRound < themes.Count; part++)
                    pack.Rounds.Add(new QuizRound
                    {
                        Name = part == 0 ? name : string.Format(CultureInfo.InvariantCulture, "{0} ({1})", name, part + 1),
                        Type = QuizRoundType.Normal,
                        Themes = themes.Skip(part * ThemesPerRound).Take(ThemesPerRound).ToList(),
                    });
                if (themes.Count > ThemesPerRound)
                    context.Warnings.Add(string.Format(CultureInfo.InvariantCulture, "{0}: в раунде «{1}» {2} тем — разбит на части по {3}",
                        context.FileName, name, themes.Count, ThemesPerRound));
                continue;
            }
            // Only the first final with usable themes is kept; an empty one was skipped above and
            // does not take the place.
            if (final == null)
            {
                final = new QuizRound { Name = name, Type = QuizRoundType.Final, Themes = themes.Take(ThemesPerRound).ToList() };
                continue;
            }
            context.Warnings.Add(context.FileName + ": второй финал «" + name + "» пропущен");
        }
        // Checked before the final is added, so an archive with nothing but a final is refused.
        if (pack.Rounds.Count == 0)
        {
            errors.Add(context.FileName + ": нет ни одного обычного раунда с вопросами");
            return null;
        }
        if (final != null) pack.Rounds.Add(final);
        return pack;
    }

    private static QuizTheme? ConvertTheme(Context context, XElement theme, bool isFinal, string themePath)
    {
        var kept = new List<QuizQuestion>();
        int n = 0;
        foreach (var question in Children(Child(theme, "questions"), "question"))
        {
            // Counts every question element, dropped ones too, so the number in a warning is the
            // question's place in the archive.
            n++;
            var converted = ConvertQuestion(context, question, isFinal,
                string.Format(CultureInfo.InvariantCulture, "{0} → вопрос {1}", themePath, n));
            if (converted != null) kept.Add(converted);
        }
        // A final theme holds one question and a normal theme up to six; the first ones in the
        // archive's order stay.
        int limit = isFinal ? 1 : 6;
        if (kept.Count > limit)
        {
            context.Warnings.Add(string.Format(CultureInfo.InvariantCulture, "{0}: {1}: вопросов {2}, оставлено {3}",
                context.FileName, themePath, kept.Count, limit));
            kept = kept.Take(limit).ToList();
        }
        if (kept.Count == 0) return null;
        string? name = Attr(theme, "name");
        return new QuizTheme { Name = string.IsNullOrWhiteSpace(name) ? "Тема" : name.Trim(), Questions = kept };
    }

    private static QuizQuestion? ConvertQuestion(Context context, XElement element, bool isFinal, string questionPath)
    {
        // A missing or unreadable price reads as 0, which drops the question from a normal round.
        // In a final the price is ignored and stored as 0.
        int price = ParseInt(Attr(element, "price"));
        if (!isFinal && price <= 0) return null;
        // Blank answers are removed first, so the first one with text becomes the main answer and
        // the rest go to Accept.
        var answers = Children(Child(element, "right"), "answer").Select(a => a.Value.Trim()).Where(a => a.Length > 0).ToList();
        if (answers.Count == 0)
        {
            context.Warnings.Add(context.FileName + ": " + questionPath + ": нет ответа — пропущен");
            return null;
        }
        var question = new QuizQuestion
        {
            Price = isFinal ? 0 : price,
            Answer = answers[0],
            Accept = answers.Skip(1).ToList(),
        };
        var pieces = new List<string>();
        // The layout is told by the element itself, not by a version number: a question with a
        // scenario is read as version 4, any other as version 5.
        if (Child(element, "scenario") != null) ReadVersion4(context, element, question, pieces, questionPath);
        else ReadVersion5(context, element, question, pieces, questionPath);
        // Has to follow the readers, because both of them set the type through ApplyType.
        if (isFinal) question.Type = QuizQuestionType.Normal;
        string? comment = Child(Child(element, "info"), "comments")?.Value;
        if (!string.IsNullOrWhiteSpace(comment)) question.Comment = comment.Trim();
        // Pieces become lines in their original order. Without any, a picture or sound may stand
        // alone with empty text; a question with neither gets the placeholder.
        question.Text = pieces.Count > 0 ? string.Join("\n", pieces)
            : question.Image != null || question.Audio != null ? string.Empty : NoText;
        return question;
    }

    private static void ReadVersion4(Context context, XElement element, QuizQuestion question, List<string> pieces, string path)
    {
        foreach (var atom in Children(Child(element, "scenario"), "atom"))
        {
            string? type = Attr(atom, "type");
            // Reading stops at the marker, so the atoms after it do not reach the question shown
            // to the players.
            if (type == "marker") break;
            string value = atom.Value.Trim();
            switch (type)
            {
                case "image":
                    // References in this layout carry a leading "@", which is not part of the
                    // file's name.
                    AddMedia(context, question, pieces, path, value.TrimStart('@'), "Images", ImageExtensions, true);
                    break;
                case "voice":
                    AddMedia(context, question, pieces, path, value.TrimStart('@'), "Audio", AudioExtensions, false);
                    break;
                case "video":
                    pieces.Add(VideoSkipped);
                    break;
                default:
                    // Atoms with no type or an unknown one count as text, and empty ones add no
                    // blank line.
                    if (value.Length > 0) pieces.Add(value);
                    break;
            }
        }
        var typeElement = Child(element, "type");
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        // The cat's theme and cost sit in parameters under the type element. TryAdd keeps the
        // first value if a name repeats, where Add would throw.
        foreach (var param in Children(typeElement, "param"))
            parameters.TryAdd(Attr(param, "name") ?? string.Empty, param.Value.Trim());
        parameters.TryGetValue("theme", out string? catTheme);
        parameters.TryGetValue("cost", out string? cost);
        ApplyType(question, typeElement == null ? null : Attr(typeElement, "name"), catTheme, ParseInt(cost));
    }

    private static void ReadVersion5(Context context, XElement element, QuizQuestion question, List<string> pieces, string path)
    {
        // Until a parameter says otherwise the cat has no theme and a price of 0, which ApplyType
        // replaces with its defaults.
        string? catTheme = null;
        int catPrice = 0;
        foreach (var param in Children(Child(element, "params"), "param"))
        {
            switch (Attr(param, "name"))
            {
                case "question":
                    foreach (var item in Children(param, "item")) ReadItem(context, item, question, pieces, path);
                    break;
                case "theme":
                    catTheme = param.Value.Trim();
                    break;
                case "price":
                    // A price may be a number set or plain text. A set gives its minimum; a set
                    // without a readable minimum gives 0 and so falls back to the question's own
                    // price.
                    var range = Child(param, "numberSet");
                    catPrice = range != null ? ParseInt(Attr(range, "minimum")) : ParseInt(param.Value);
                    break;
            }
        }
        ApplyType(question, Attr(element, "type"), catTheme, catPrice);
    }

    private static void ReadItem(Context context, XElement item, QuizQuestion question, List<string> pieces, string path)
    {
        string kind = Attr(item, "type") ?? "text";
        string value = item.Value.Trim();
        // Only an item marked as a reference names a file in the archive; without the mark its
        // value is content or an outside location.
        bool reference = string.Equals(Attr(item, "isRef"), "true", StringComparison.OrdinalIgnoreCase);
        switch (kind)
        {
            case "image" when reference:
                AddMedia(context, question, pieces, path, value, "Images", ImageExtensions, true);
                break;
            case "audio" when reference:
                AddMedia(context, question, pieces, path, value, "Audio", AudioExtensions, false);
                break;
            // The guarded cases above come first, so only pictures and sounds that are not
            // references land here, with all html items. They leave a note in the question but add
            // no warning.
            case "image" or "audio" or "html":
                pieces.Add(string.Format(CultureInfo.InvariantCulture, MediaSkipped, value));
                break;
            case "video":
                pieces.Add(VideoSkipped);
                break;
            default:
                if (value.Length > 0) pieces.Add(value);
                break;
        }
    }

    /// <summary>
    /// Turns the type names of both layouts into the quiz's own types; an absent or unknown type
    /// becomes a normal question.
    /// </summary>
    private static void ApplyType(QuizQuestion question, string? type, string? catTheme, int catPrice)
    {
        type ??= string.Empty;
        if (CatTypes.Contains(type))
        {
            question.Type = QuizQuestionType.Cat;
            question.CatTheme = string.IsNullOrWhiteSpace(catTheme) ? DefaultCatTheme : catTheme;
            // A cat price of zero or less means none was given: with 0 and a question worth 300,
            // the cat costs 300.
            question.CatPrice = catPrice > 0 ? catPrice : question.Price;
            return;
        }
        question.Type = type switch
        {
            "stake" or "auction" => QuizQuestionType.Auction,
            "noRisk" or "sponsored" => QuizQuestionType.NoRisk,
            _ => QuizQuestionType.Normal,
        };
    }

    /// <summary>Registers one picture or sound of a question, or adds the note and a warning.</summary>
    private static void AddMedia(Context context, QuizQuestion question, List<string> pieces, string path, string name, string folder,
        IReadOnlyList<string> extensions, bool image)
    {
        // Lower-cased because the extension lists are, so "Photo.JPG" is accepted and is stored
        // with ".jpg".
        string extension = Path.GetExtension(name).ToLowerInvariant();
        var entry = context.Find(folder, name);
        long limit = image ? MaxImageBytes : MaxAudioBytes;
        // Each question has one place for a picture and one for a sound; a second of the same kind
        // is turned into a note.
        bool free = image ? question.Image == null : question.Audio == null;
        // The length here is what the zip header claims, so an entry that admits to being too long
        // is refused without unpacking. Copy counts the real bytes later.
        if (entry != null && extensions.Contains(extension) && entry.Length <= limit && free)
        {
            // The file name is built from a running number and an extension from the list: the
            // fifth entry, a ".jpg", becomes "media/0005.jpg". Names in the archive therefore
            // neither collide nor choose where a file is written.
            string target = string.Format(CultureInfo.InvariantCulture, "{0}/{1:D4}{2}", MediaFolder, context.Media.Count + 1, extension);
            context.Media.Add(new MediaCopy(entry, target, question, image, name, path));
            if (image) question.Image = target;
            else question.Audio = target;
            return;
        }
        context.Warnings.Add(W6(context, path, name));
        pieces.Add(string.Format(CultureInfo.InvariantCulture, MediaSkipped, name));
    }

    /// <summary>
    /// One wording for all reasons of refusal; AddMedia uses it during the build and Copy after a
    /// failed size check.
    /// </summary>
    private static string W6(Context context, string path, string name) =>
        context.FileName + ": " + path + ": файл «" + name + "» пропущен (нет в паке, формат или размер)";

    // ---------------------------------------------------------------- look-ups

    private static XElement? Child(XElement? parent, string name) =>
        parent?.Elements().FirstOrDefault(e => e.Name.LocalName == name);

    /// <summary>
    /// A null parent gives an empty sequence, so nested look-ups work on a missing element without
    /// checks of their own.
    /// </summary>
    private static IEnumerable<XElement> Children(XElement? parent, string name) =>
        parent == null ? Enumerable.Empty<XElement>() : parent.Elements().Where(e => e.Name.LocalName == name);

    /// <summary>
    /// Null means the attribute is absent; one that is present but empty gives an empty string, so
    /// callers test for blank where both count as missing.
    /// </summary>
    private static string? Attr(XElement? element, string name) =>
        element?.Attributes().FirstOrDefault(a => a.Name.LocalName == name)?.Value;

    /// <summary>
    /// Digits with an optional leading sign are accepted. Anything else, such as "1 000", "99.5" or
    /// a number too large for an int, gives 0.
    /// </summary>
    private static int ParseInt(string? text) =>
        int.TryParse((text ?? string.Empty).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : 0;

    private static JsonSerializerOptions MakeWriteSettings()
    {
        // A copy, so the parser's shared settings keep their own behaviour. Null properties are
        // left out, and the relaxed encoder writes Cyrillic as letters instead of escape codes.
        var options = new JsonSerializerOptions(QuizPackParser.Settings)
        {
            WriteIndented = true,
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        // Locks the public options against later changes. The argument lets a default type
        // resolver be filled in; without a resolver the call would throw.
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>A read-only stream that fails once more than its cap has come through.</summary>
    private sealed class CappedStream(Stream inner, long cap, string what) : Stream
    {
        /// <summary>
        /// Bytes that have come through so far; also the reported Position.
        /// </summary>
        private long _read;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _read; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // Counted after the read, so the limit rests on unpacked bytes. Exactly cap bytes
            // pass; the read that goes beyond throws instead of handing its data to the XML
            // reader.
            int n = inner.Read(buffer, offset, count);
            _read += n;
            if (_read > cap) throw new IOException(string.Format(CultureInfo.InvariantCulture, "{0} больше {1} МБ", what, cap >> 20));
            return n;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // The wrapper owns the entry's stream, so the using in ReadContent closes both.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
