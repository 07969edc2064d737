using System.Collections;
using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;

namespace Trailbook.Behaviours;

/// <summary>
/// Empties a full image or fills an empty one over about a second. A part-filled image is taken
/// to be moving already, so a press during a transition does nothing.
/// </summary>
public sealed class FillingUpUI : Behaviour
{
    private Image? image;

    public void StartFill()
    {
        if (image is null)
        {
            Log.Warning($"{Name}: FillingUpUI has no image to fill");
            return;
        }
        StartRoutine(Fill(image));
    }

    protected override void Start()
    {
        image = GetComponent<Image>();
    }

    private IEnumerator Fill(Image target)
    {
        if (target.fillAmount == 1)
        {
            while (target.fillAmount != 0)
            {
                target.fillAmount -= Time.DeltaTime;
                yield return null;
            }
        }
        else if (target.fillAmount == 0)
        {
            while (target.fillAmount != 1)
            {
                target.fillAmount += Time.DeltaTime;
                yield return null;
            }
        }
    }
}
