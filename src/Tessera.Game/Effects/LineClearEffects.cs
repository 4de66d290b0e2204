using System.Numerics;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Presentation;

namespace Tessera.Game.Effects;

/// <summary>
/// What the player sees when lines clear: the blocks burst into shards of their own picture that
/// fly and fall, a flash runs along each line as it goes, a combo shows its word, and a clear of
/// four lines or more shakes the board. Everything is pooled and moved here, frame by frame,
/// without tweens: a clear makes nothing new once the pools have grown to it, and a frame makes
/// nothing at all. The pieces draw on their own random numbers, so a seeded game plays the same
/// with them or without; with less motion asked for, only the flash and the word remain, still.
/// </summary>
public sealed class LineClearEffects : Component
{
    /// <summary>What the shards of a clearing line need of one of its cells.</summary>
    public interface IClearedCell
    {
        Node Node { get; }
        bool IsFilled { get; }

        /// <summary>The picture the cell shows, which its shards are cut from.</summary>
        string? ShownSprite { get; }
    }

    /// <summary>Shards thrown out by one cleared block.</summary>
    public const int ShardsPerBlock = 5;

    /// <summary>At most this many shards fly at once; a bigger clear throws fewer per block.</summary>
    public const int MaxShards = 240;

    /// <summary>A clear of this many lines at once shakes the board.</summary>
    public const int ShakeLines = 4;

    /// <summary>The word grows with the combo up to this level.</summary>
    public const int BiggestWordLevel = 5;

    private const float WordFontSize = 110f;
    private const int MaxFlashes = 20;
    private const float ShardLife = 0.9f;
    private const float Gravity = 2600f;
    private const float FlashSeconds = 0.34f;
    private const float SweepSeconds = 0.22f;
    private const float WordSeconds = 1.1f;
    private const float ShakeSeconds = 0.32f;
    private const float ShakeReach = 14f;

    // The word's colour by combo level, bright enough for both themes under its dark rim.
    private static readonly Color[] WordColours =
        [Color.FromHex(0x8BEA7B), Color.FromHex(0x5CCBFF), Color.FromHex(0xFFD24A), Color.FromHex(0xFF7AD9)];
    private static readonly Color WordRim = Color.FromHex(0x1B1030).WithAlpha(0.92f);
    private static readonly Color FlashOnLight = Color.FromHex(0xFFC83A);

    /// <summary>The board whose cells clear: shaken as a whole; the pieces fly over it, not with it.</summary>
    public Node? board;

    /// <summary>Where the combo word stands, in the space of this component's node.</summary>
    public Vector2 wordCentre;

    private struct Shard
    {
        public Node Node;
        public Image Image;
        public Vector2 Position, Velocity;
        public float Spin, Age, Life, Size;
    }

    private struct Flash
    {
        public Node Bar, Head;
        public Image BarImage, HeadImage;
        public Vector2 From, To;
        public float Age;
    }

    private readonly Shard[] _shards = new Shard[MaxShards];
    private int _shardsMade;
    private int _shardsLive;
    private readonly Flash[] _flashes = new Flash[MaxFlashes];
    private int _flashesMade;
    private int _flashesLive;

    private Node? _layer;
    private Text? _word;
    private float _wordAge = float.PositiveInfinity;
    private float _wordSize;
    private Vector3 _boardHome;
    private float _shakeLeft;
    private uint _random = 0x9E3779B9u;

    /// <summary>Shards flying now.</summary>
    public int LiveShards => _shardsLive;

    /// <summary>Whether the board is being shaken.</summary>
    public bool IsShaking => _shakeLeft > 0f;

    /// <summary>The combo word on screen, or null once it has gone.</summary>
    public string? ShownWord => _word != null && _wordAge < WordSeconds ? _word.Content : null;

    private bool ReduceMotion => DisplayOptions.ReducesMotion(World);

    /// <summary>
    /// One line starts to clear: its flash, and the shards of every block still in it (a cell where
    /// two lines cross bursts with the first).
    /// </summary>
    public void LineCleared(IReadOnlyList<IClearedCell> line)
    {
        if (line.Count == 0) return;
        var layer = Layer();
        var from = Local(layer, line[0].Node);
        var to = Local(layer, line[^1].Node);
        // A cell's size as the layer sees it: a larger board is drawn smaller.
        var cell = line[0].Node.Size.X * line[0].Node.LossyScale.X / layer.LossyScale.X;
        StartFlash(from, to, cell);
        if (ReduceMotion) return;
        // A big clear still fits the pool: fewer shards for each block rather than none for the last.
        var free = MaxShards - _shardsLive;
        var perBlock = Math.Clamp(free / Math.Max(1, line.Count), 0, ShardsPerBlock);
        foreach (var block in line)
        {
            var sprite = block.ShownSprite;
            if (!block.IsFilled || string.IsNullOrEmpty(sprite)) continue;
            var at = Local(layer, block.Node);
            for (var i = 0; i < perBlock; i++) ThrowShard(layer, sprite, at, cell);
        }
    }

    /// <summary>Shows the word of a combo level (nothing below 1); the word grows with the level.</summary>
    public void ShowComboWord(int level, string? text)
    {
        if (level <= 0 || string.IsNullOrEmpty(text)) return;
        var word = Word();
        word.Content = text!;
        word.Color = WordColours[Math.Min(level, WordColours.Length) - 1];
        word.Outline = WordRim;
        _wordSize = 1f + (0.12f * (Math.Min(level, BiggestWordLevel) - 1));
        _wordAge = 0f;
        word.Node.SetActive(true);
        PlaceWord();
    }

    /// <summary>Shakes the board a little for a clear of <paramref name="lines"/> lines, from <see cref="ShakeLines"/> up.</summary>
    public void ShakeFor(int lines)
    {
        if (lines < ShakeLines || board == null || ReduceMotion) return;
        if (_shakeLeft <= 0f) _boardHome = board.LocalPosition;
        _shakeLeft = ShakeSeconds;
    }

    protected override void OnDisable()
    {
        // A screen hidden mid-shake keeps its board where it belongs.
        if (_shakeLeft > 0f && board != null) board.LocalPosition = _boardHome;
        _shakeLeft = 0f;
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (_shardsLive > 0) MoveShards(dt);
        if (_flashesLive > 0) MoveFlashes(dt);
        if (_word != null && _wordAge < WordSeconds)
        {
            _wordAge += dt;
            PlaceWord();
        }
        if (_shakeLeft > 0f) Shake(dt);
        if (_layer != null && _layer.ActiveSelf && _shardsLive == 0 && _flashesLive == 0 && !(_wordAge < WordSeconds))
            _layer.SetActive(false);
    }

    // ---- shards -------------------------------------------------------------------------------

    private void ThrowShard(Node layer, string sprite, Vector2 at, float cell)
    {
        if (_shardsLive >= MaxShards) return;
        if (_shardsLive == _shardsMade)
        {
            var node = new Node(World, "Shard");
            var image = node.AddComponent<Image>();
            image.RaycastTarget = false;
            node.SetParent(layer);
            _shards[_shardsMade++] = new Shard { Node = node, Image = image };
        }
        ref var s = ref _shards[_shardsLive++];
        s.Size = cell * (0.22f + (0.2f * Next()));
        var angle = MathF.Tau * Next();
        var speed = cell * (4f + (6f * Next()));
        s.Position = at + (new Vector2(Next() - 0.5f, Next() - 0.5f) * cell * 0.5f);
        // Up and out, then gravity brings them down past the board.
        s.Velocity = new Vector2(MathF.Cos(angle) * speed, (MathF.Sin(angle) * speed * 0.6f) + (cell * 7f));
        s.Spin = (Next() - 0.5f) * 900f;
        s.Age = 0f;
        s.Life = ShardLife * (0.7f + (0.3f * Next()));
        s.Image.Sprite = sprite;
        s.Image.Color = Color.White;
        s.Node.Size = new Vector2(s.Size, s.Size);
        s.Node.LocalRotation = 0f;
        s.Node.LocalScale = Vector3.One;
        s.Node.LocalPosition = new Vector3(s.Position, 0);
        s.Node.SetActive(true);
    }

    private void MoveShards(float dt)
    {
        for (var i = 0; i < _shardsLive;)
        {
            ref var s = ref _shards[i];
            s.Age += dt;
            if (s.Age >= s.Life)
            {
                s.Node.SetActive(false);
                // The last live shard takes this place; the pool stays packed at the front.
                _shardsLive--;
                (_shards[i], _shards[_shardsLive]) = (_shards[_shardsLive], _shards[i]);
                continue;
            }
            s.Velocity.Y -= Gravity * dt;
            s.Position += s.Velocity * dt;
            var t = s.Age / s.Life;
            s.Node.LocalPosition = new Vector3(s.Position, 0);
            s.Node.LocalRotation += s.Spin * dt;
            var scale = 1f - (0.55f * t);
            s.Node.LocalScale = new Vector3(scale, scale, 1);
            s.Image.Color = Color.White.WithAlpha(1f - (t * t));
            i++;
        }
    }

    // ---- flashes ------------------------------------------------------------------------------

    private void StartFlash(Vector2 from, Vector2 to, float cell)
    {
        if (_flashesLive >= MaxFlashes) return;
        var layer = Layer();
        if (_flashesLive == _flashesMade)
        {
            var bar = Piece(layer, "FlashBar", SpriteNames.CellLineGlow);
            var head = Piece(layer, "FlashHead", SpriteNames.Glow);
            _flashes[_flashesMade++] = new Flash { Bar = bar.Node, BarImage = bar, Head = head.Node, HeadImage = head };
        }
        ref var f = ref _flashes[_flashesLive++];
        f.From = from;
        f.To = to;
        f.Age = 0f;
        var along = to - from;
        var length = along.Length() + cell;
        var horizontal = MathF.Abs(along.X) >= MathF.Abs(along.Y);
        f.Bar.Size = horizontal ? new Vector2(length, cell * 1.05f) : new Vector2(cell * 1.05f, length);
        f.Bar.LocalPosition = new Vector3((from + to) / 2f, 0);
        f.Head.Size = horizontal ? new Vector2(cell * 2.4f, cell * 1.5f) : new Vector2(cell * 1.5f, cell * 2.4f);
        f.Head.LocalPosition = new Vector3(from, 0);
        var colour = FlashColour();
        f.BarImage.Color = colour.WithAlpha(0.7f);
        f.HeadImage.Color = colour.WithAlpha(ReduceMotion ? 0f : 0.95f);
        f.Bar.SetActive(true);
        f.Head.SetActive(true);
    }

    private void MoveFlashes(float dt)
    {
        var still = ReduceMotion;
        for (var i = 0; i < _flashesLive;)
        {
            ref var f = ref _flashes[i];
            f.Age += dt;
            if (f.Age >= FlashSeconds)
            {
                f.Bar.SetActive(false);
                f.Head.SetActive(false);
                _flashesLive--;
                (_flashes[i], _flashes[_flashesLive]) = (_flashes[_flashesLive], _flashes[i]);
                continue;
            }
            var t = f.Age / FlashSeconds;
            var colour = f.BarImage.Color;
            f.BarImage.Color = colour.WithAlpha(0.7f * (1f - t) * (1f - t));
            if (!still)
            {
                var sweep = MathF.Min(1f, f.Age / SweepSeconds);
                var eased = 1f - ((1f - sweep) * (1f - sweep));
                f.Head.LocalPosition = new Vector3(Vector2.Lerp(f.From, f.To, eased), 0);
                f.HeadImage.Color = f.HeadImage.Color.WithAlpha(0.95f * (1f - (t * t)));
            }
            i++;
        }
    }

    private Color FlashColour() =>
        WorldManagers.OrNull<UIThemeManager>(World)?.isDarkThemeEnabled == false ? FlashOnLight : Color.White;

    // ---- the word -----------------------------------------------------------------------------

    private Text Word()
    {
        if (_word != null) return _word;
        var node = new Node(World, "ComboWord") { Size = new Vector2(1040, 240) };
        var text = node.AddComponent<Text>();
        text.FontSize = WordFontSize;
        text.Bold = true;
        text.Wrap = false;
        text.RaycastTarget = false;
        node.SetParent(Layer());
        _word = text;
        return text;
    }

    private void PlaceWord()
    {
        var word = _word!;
        var node = word.Node;
        if (_wordAge >= WordSeconds)
        {
            node.SetActive(false);
            return;
        }
        var t = _wordAge;
        float scale, alpha, rise;
        if (ReduceMotion)
        {
            scale = 1f;
            rise = 0f;
            alpha = t < 0.1f ? t / 0.1f : t > 0.8f ? (WordSeconds - t) / (WordSeconds - 0.8f) : 1f;
        }
        else
        {
            // Pops past its size, settles, swells a touch while it holds, then drifts up as it fades.
            scale = t < 0.14f ? 0.45f + (0.75f * (t / 0.14f)) : t < 0.26f ? 1.2f - (0.2f * ((t - 0.14f) / 0.12f)) : 1f + (0.06f * (t - 0.26f));
            alpha = t > 0.75f ? (WordSeconds - t) / (WordSeconds - 0.75f) : 1f;
            rise = t > 0.75f ? 70f * ((t - 0.75f) / (WordSeconds - 0.75f)) : 0f;
        }
        word.FontSize = WordFontSize * _wordSize;
        node.LocalScale = new Vector3(scale, scale, 1);
        node.LocalPosition = new Vector3(wordCentre.X, wordCentre.Y + rise, 0);
        word.Color = word.Color.WithAlpha(Math.Clamp(alpha, 0f, 1f));
        word.Outline = WordRim.WithAlpha(WordRim.A * Math.Clamp(alpha, 0f, 1f));
    }

    // ---- the shake ----------------------------------------------------------------------------

    private void Shake(float dt)
    {
        _shakeLeft -= dt;
        if (_shakeLeft <= 0f || ReduceMotion)
        {
            _shakeLeft = 0f;
            board!.LocalPosition = _boardHome;
            return;
        }
        var reach = ShakeReach * (_shakeLeft / ShakeSeconds);
        board!.LocalPosition = _boardHome + new Vector3((Next() - 0.5f) * 2f * reach, (Next() - 0.5f) * 2f * reach, 0);
    }

    // ---- pieces -------------------------------------------------------------------------------

    /// <summary>The layer every piece draws on, over the board and its neighbours; made on first use.</summary>
    private Node Layer()
    {
        if (_layer == null)
        {
            _layer = new Node(World, "LineClearEffects") { Size = Vector2.Zero };
            _layer.AddComponent<Canvas>().SortOrder = EffectParts.EffectSortOrder;
            // Beside the board, not in it: a shaken board leaves the pieces where they fly.
            _layer.SetParent(Node);
            _layer.LocalPosition = Vector3.Zero;
        }
        if (!_layer.ActiveSelf) _layer.SetActive(true);
        return _layer;
    }

    private Image Piece(Node layer, string name, string sprite)
    {
        var node = new Node(World, name);
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        node.SetParent(layer);
        node.SetActive(false);
        return image;
    }

    /// <summary>Where <paramref name="node"/> sits in the layer's space.</summary>
    private static Vector2 Local(Node layer, Node node)
    {
        var p = node.Position;
        return layer.WorldToLocal(new Vector2(p.X, p.Y));
    }

    /// <summary>A number in [0, 1) from the effects' own sequence (xorshift), never the game's.</summary>
    private float Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) * (1f / (1 << 24));
    }
}
