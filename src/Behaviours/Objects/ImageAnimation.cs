using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;

namespace Trailbook.Behaviours.Objects;

/// <summary>
/// A flip-book on its own picture: each picture stays for <see cref="spritePerFrame"/> frames,
/// the first shown on that frame; without looping the last one stays, and with
/// <see cref="destroyOnEnd"/> the object goes after the last picture.
/// </summary>
public sealed class ImageAnimation : Behaviour
{
    public Sprite[] sprites = [];
    public int spritePerFrame = 6;
    public bool loop = true;
    public bool destroyOnEnd;
    private int _index;
    private Image? _image;
    private int _frame;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void Update()
    {
        if (sprites.Length == 0 || (!loop && _index >= sprites.Length))
        {
            return;
        }
        if (++_frame < spritePerFrame)
        {
            return;
        }
        if (_image is not null)
        {
            _image.sprite = sprites[_index];
        }
        _frame = 0;
        _index++;
        if (_index >= sprites.Length)
        {
            if (loop)
            {
                _index = 0;
            }
            if (destroyOnEnd)
            {
                World.Destroy(SceneObject);
            }
        }
    }
}
