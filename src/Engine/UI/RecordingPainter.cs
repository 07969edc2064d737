using System.Numerics;
using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.UI;

/// <summary>
/// A painter for runs without a window: it keeps the draw calls of the current frame (cleared
/// when the next frame begins) and measures text with a fixed advance per character.
/// </summary>
public sealed class RecordingPainter : ICanvasPainter, IFrameSystem
{
    private readonly List<PaintCall> _calls = new();
    private readonly Stack<RectF> _clips = new();

    /// <summary>Advance of one character as a share of the font size.</summary>
    public float CharacterWidth { get; set; } = 0.5f;

    /// <summary>Height of a line as a share of the font size.</summary>
    public float LineHeight { get; set; } = 1.2f;

    public IReadOnlyList<PaintCall> Calls => _calls;

    public IEnumerable<PaintCall> Texts => _calls.Where(c => c.Kind == PaintKind.Text);

    /// <summary>Becomes the world's painter and starts each frame with an empty record.</summary>
    public static RecordingPainter Install(World world)
    {
        var painter = new RecordingPainter();
        world.AddService<ICanvasPainter>(painter);
        world.AddSystem(painter);
        return painter;
    }

    public IReadOnlyList<FrameSlot> Slots { get; } = [FrameSlot.FrameStart];

    public void Run(FrameSlot slot, World world) => Clear();

    public void Clear()
    {
        _calls.Clear();
        _clips.Clear();
    }

    public void FillRect(RectF rect, Color color) => Add(new PaintCall(PaintKind.Rect, rect, color, CurrentClip));

    public void DrawTexture(Texture texture, RectF rect, RectF uv, Color tint) =>
        Add(new PaintCall(PaintKind.Texture, rect, tint, CurrentClip) { Texture = texture, Uv = uv });

    public void FillRadial(Texture? texture, RectF rect, float fillAmount, Color tint) =>
        Add(new PaintCall(PaintKind.Radial, rect, tint, CurrentClip) { Texture = texture, Amount = fillAmount });

    public void DrawText(string text, Vector2 position, float fontSize, Color color, bool bold = false)
    {
        var size = MeasureText(text, fontSize, bold);
        Add(new PaintCall(PaintKind.Text, new RectF(position.X, position.Y, size.X, size.Y), color, CurrentClip) { Text = text, Amount = fontSize });
    }

    public Vector2 MeasureText(string text, float fontSize, bool bold = false) => new(text.Length * fontSize * CharacterWidth, fontSize * LineHeight);

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color) =>
        Add(new PaintCall(PaintKind.Line, RectF.FromMinMax(Vector2.Min(from, to), Vector2.Max(from, to)), color, CurrentClip) { Amount = width });

    public void PushClip(RectF rect) => _clips.Push(rect);

    public void PopClip()
    {
        if (_clips.Count > 0)
        {
            _clips.Pop();
        }
    }

    private RectF? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    private void Add(PaintCall call) => _calls.Add(call);
}
