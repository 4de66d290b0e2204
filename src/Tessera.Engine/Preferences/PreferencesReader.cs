using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Tessera.Engine.Preferences;

/// <summary>
/// Reads a preferences file from a stream, value by value, holding a bounded amount of it at a
/// time. A text too long for any key, or one whose bytes are not UTF-8, is replaced by an empty
/// one before the JSON reader sees it and remembered by its place among the file's texts; the
/// reader then drops that one value (or name) and keeps the rest. What cannot be parsed as JSON
/// of the expected shape is refused whole.
/// </summary>
internal sealed class PreferencesReader
{
    private const int ChunkBytes = 64 * 1024;

    // The longest JSON spelling of one UTF-16 character is an escape of six bytes ("\u0000"), so
    // a text of more bytes than six times a limit holds more characters than the limit.
    private const int MaxBytesPerChar = 6;

    private enum Fault { None, TooLong, NotText }

    private enum Place { Root, Top, TopValue, SectionStart, Section, Entry, Done }

    private readonly PreferenceSchema _schema;
    private readonly FilePreferences.Document _document;
    private readonly TextScreen _screen;

    private Place _place = Place.Root;
    private PreferenceSchema.Kind _section;
    private int _skipDepth = -1;
    private int _texts;

    // The entry being read: its key, or why its name could not be used.
    private string? _key;
    private Fault _keyFault;

    private PreferencesReader(PreferenceSchema schema, FilePreferences.Document document)
    {
        _schema = schema;
        _document = document;
        _screen = new TextScreen((MaxBytesPerChar * schema.LongestText) + 2);
    }

    /// <summary>False when the stream is not a preferences document; IO errors are the caller's.</summary>
    public static bool Read(Stream stream, PreferenceSchema schema, FilePreferences.Document document)
    {
        var reader = new PreferencesReader(schema, document);
        try
        {
            return reader.Run(stream);
        }
        catch (JsonException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            // A top-level name that is not valid text: the file's shape cannot be told.
            return false;
        }
    }

    private bool Run(Stream stream)
    {
        var chunk = new byte[ChunkBytes];
        var state = new JsonReaderState(new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        var final = false;
        while (true)
        {
            var n = stream.Read(chunk);
            if (n == 0)
            {
                final = true;
                _screen.End();
            }
            else
            {
                _screen.Push(chunk.AsSpan(0, n));
            }
            var json = new Utf8JsonReader(_screen.Pending, final, state);
            while (json.Read())
                if (!Take(ref json)) return false;
            if (final) return _place == Place.Done;
            state = json.CurrentState;
            _screen.Consume((int)json.BytesConsumed);
            // Only a number or a word can be left this long unread (texts are capped): no value
            // the game writes looks like that.
            if (_screen.PendingLength > _screen.TextCap + ChunkBytes) return false;
        }
    }

    private bool Take(ref Utf8JsonReader json)
    {
        var token = json.TokenType;
        var fault = token is JsonTokenType.PropertyName or JsonTokenType.String ? _screen.FaultOf(_texts++) : Fault.None;
        if (_skipDepth >= 0)
        {
            if (token is JsonTokenType.EndObject or JsonTokenType.EndArray && json.CurrentDepth == _skipDepth) _skipDepth = -1;
            return true;
        }
        switch (_place)
        {
            case Place.Root:
                if (token != JsonTokenType.StartObject) return false;
                _place = Place.Top;
                return true;
            case Place.Top:
                if (token == JsonTokenType.EndObject)
                {
                    _place = Place.Done;
                    return true;
                }
                if (fault != Fault.None) return false;
                var name = json.GetString();
                (_place, _section) = name switch
                {
                    FilePreferences.IntsProperty => (Place.SectionStart, PreferenceSchema.Kind.Int),
                    FilePreferences.StringsProperty => (Place.SectionStart, PreferenceSchema.Kind.String),
                    _ => (Place.TopValue, _section),
                };
                return true;
            case Place.TopValue:
                SkipIfContainer(ref json);
                _place = Place.Top;
                return true;
            case Place.SectionStart:
                if (token != JsonTokenType.StartObject) return false;
                _place = Place.Section;
                return true;
            case Place.Section:
                if (token == JsonTokenType.EndObject)
                {
                    _place = Place.Top;
                    return true;
                }
                _keyFault = fault;
                _key = fault == Fault.None && TryText(ref json, out var key) ? key : null;
                if (_key is { Length: > PreferenceSchema.MaxKeyLength })
                {
                    _key = null;
                    _keyFault = Fault.TooLong;
                }
                _place = Place.Entry;
                return true;
            case Place.Entry:
                Entry(ref json, fault);
                SkipIfContainer(ref json);
                _place = Place.Section;
                return true;
            default:
                return false;
        }
    }

    private void Entry(ref Utf8JsonReader json, Fault fault)
    {
        var (ints, strings, leftOut, lost) = _document;
        if (_key is not { } key)
        {
            switch (_keyFault)
            {
                case Fault.TooLong: lost.Add("A preference whose name is too long to be one is left out."); break;
                case Fault.NotText: lost.Add("A preference whose name holds bytes that are not UTF-8 text is left out."); break;
                default: leftOut.Add("A preference whose name is not valid text is left out."); break;
            }
            return;
        }
        if (ints.ContainsKey(key) || strings.ContainsKey(key))
        {
            leftOut.Add($"The preference {Shown(key)} appears twice in the file; the first value is kept.");
            return;
        }
        var rule = _schema.Find(key) ?? new PreferenceSchema.Rule(key, _section);
        var token = json.TokenType;
        if (fault == Fault.NotText)
        {
            lost.Add($"The preference {Shown(key)} holds bytes that are not UTF-8 text; it reads as its default.");
            return;
        }
        var limit = rule.Kind == PreferenceSchema.Kind.String ? rule.MaxLength : _schema.LongestText;
        if (fault == Fault.TooLong)
        {
            lost.Add(TooLong(key, limit));
            return;
        }
        if (rule.Kind == PreferenceSchema.Kind.Int && _section == rule.Kind
            && token == JsonTokenType.Number && json.TryGetInt32(out var number) && rule.Allows(number))
        {
            ints.Add(key, number);
            return;
        }
        if (rule.Kind == PreferenceSchema.Kind.String && _section == rule.Kind && token == JsonTokenType.String
            && TryText(ref json, out var text))
        {
            if (text.Length > limit) lost.Add(TooLong(key, limit));
            else strings.Add(key, text);
            return;
        }
        leftOut.Add($"The preference {Shown(key)} holds {Shown(Raw(ref json))}, which is not {rule.Expectation}; it reads as its default.");
    }

    private static string TooLong(string key, int limit) =>
        $"The preference {Shown(key)} holds a text longer than {limit} characters; it reads as its default.";

    private void SkipIfContainer(ref Utf8JsonReader json)
    {
        if (json.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) _skipDepth = json.CurrentDepth;
    }

    /// <summary>The start of a value as the file spells it, enough for a log line.</summary>
    private static string Raw(ref Utf8JsonReader json)
    {
        switch (json.TokenType)
        {
            case JsonTokenType.StartObject: return "an object";
            case JsonTokenType.StartArray: return "a list";
        }
        var span = json.ValueSpan;
        var shown = Encoding.UTF8.GetString(span[..Math.Min(span.Length, 64)]);
        return json.TokenType == JsonTokenType.String ? "\"" + shown + "\"" : shown;
    }

    /// <summary>
    /// Text the reader decodes; false for escapes that are not text (a lone "\ud800"), which
    /// JSON allows but a .NET string cannot hold faithfully.
    /// </summary>
    private static bool TryText(ref Utf8JsonReader json, out string text)
    {
        try
        {
            text = json.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    /// <summary>A key or value as a log line shows it: short, whatever the file holds.</summary>
    internal static string Shown(string text)
    {
        var shown = text.Length <= 40 ? text : text[..37] + "...";
        return string.Create(shown.Length, shown, (span, t) =>
        {
            for (var i = 0; i < t.Length; i++) span[i] = char.IsControl(t[i]) || char.IsSurrogate(t[i]) ? '?' : t[i];
        });
    }

    /// <summary>
    /// Passes the file's bytes on to the JSON reader, texts checked on the way: one longer than
    /// <see cref="TextCap"/> bytes or not UTF-8 goes on as an empty text, its fault kept by its
    /// place. Runs of white space outside texts go on as one space, so that nothing but a number
    /// or a word can keep the reader waiting on more bytes than a text may have.
    /// </summary>
    private sealed class TextScreen(int textCap)
    {
        private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

        private readonly byte[] _text = new byte[textCap];
        private readonly Queue<(int Index, Fault Fault)> _faults = new();

        private byte[] _out = new byte[ChunkBytes * 2];
        private int _start;
        private int _end;

        private bool _begun;
        private bool _inText;
        private bool _escaped;
        private bool _overflow;
        private bool _space;
        private int _textLength;
        private int _index;

        public int TextCap { get; } = textCap;

        public ReadOnlySpan<byte> Pending => _out.AsSpan(_start, _end - _start);

        public int PendingLength => _end - _start;

        public void Consume(int bytes) => _start += bytes;

        /// <summary>The fault of the text at this place among the file's texts, read in order.</summary>
        public Fault FaultOf(int index)
        {
            if (_faults.TryPeek(out var next) && next.Index == index)
            {
                _faults.Dequeue();
                return next.Fault;
            }
            return Fault.None;
        }

        public void Push(ReadOnlySpan<byte> bytes)
        {
            if (!_begun)
            {
                _begun = true;
                // A mark some editors put at the start of a text file; no JSON reader needs it.
                if (bytes.StartsWith(Bom)) bytes = bytes[Bom.Length..];
            }
            foreach (var b in bytes)
            {
                if (_inText)
                {
                    if (_textLength < _text.Length) _text[_textLength++] = b;
                    else _overflow = true;
                    if (_escaped) _escaped = false;
                    else if (b == (byte)'\\') _escaped = true;
                    else if (b == (byte)'"') EndText();
                    continue;
                }
                if (b == (byte)'"')
                {
                    _inText = true;
                    _overflow = false;
                    _text[0] = b;
                    _textLength = 1;
                    continue;
                }
                if (b is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r')
                {
                    if (!_space) Emit((byte)' ');
                    _space = true;
                    continue;
                }
                _space = false;
                Emit(b);
            }
        }

        /// <summary>The end of the file: a text still open goes on cut short, so the reader refuses it.</summary>
        public void End()
        {
            if (_inText) Emit((byte)'"');
        }

        private void EndText()
        {
            _inText = false;
            _space = false;
            var index = _index++;
            var fault = _overflow ? Fault.TooLong
                : !Utf8.IsValid(_text.AsSpan(1, _textLength - 2)) ? Fault.NotText
                : Fault.None;
            if (fault == Fault.None)
            {
                Emit(_text.AsSpan(0, _textLength));
                return;
            }
            _faults.Enqueue((index, fault));
            Emit("\"\""u8);
        }

        private void Emit(byte b) => Emit([b]);

        private void Emit(ReadOnlySpan<byte> bytes)
        {
            if (_end + bytes.Length > _out.Length)
            {
                var pending = _end - _start;
                var target = _out;
                if (pending + bytes.Length > _out.Length) target = new byte[Math.Max(_out.Length * 2, pending + bytes.Length)];
                Array.Copy(_out, _start, target, 0, pending);
                _out = target;
                _start = 0;
                _end = pending;
            }
            bytes.CopyTo(_out.AsSpan(_end));
            _end += bytes.Length;
        }
    }
}
