using System.Collections;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>A slideshow: every <see cref="m_Timer"/> seconds a new random picture appears under the old one, which fades away.</summary>
public class ImageTransition : Behaviour
{
    public Image? m_FirstImage;

    /// <summary>Lies over the first image and has a canvas group.</summary>
    public Image? m_SecondImage;

    public float m_Timer = 10f;
    public Sprite[] m_Sprites = [];

    protected override void Start()
    {
        if (m_FirstImage is null || m_Sprites is null || m_Sprites.Length == 0) return;
        m_FirstImage.Sprite = RandomSprite();
        StartCoroutine(Slideshow());
    }

    // Its own dice: a picture picked must not shift the world's seeded randomness.
    private static readonly Random Dice = new();

    private Sprite? RandomSprite() => m_Sprites.Length == 0 ? null : m_Sprites[Dice.Next(m_Sprites.Length)];

    private IEnumerator Slideshow()
    {
        CanvasGroup? cover = m_SecondImage?.GetComponent<CanvasGroup>();
        while (true)
        {
            yield return MyCoroutineHelper.WaitForSeconds(m_Timer);
            if (m_FirstImage is null || !m_FirstImage || m_SecondImage is null || !m_SecondImage || cover is null) yield break;
            m_SecondImage.Sprite = m_FirstImage.Sprite;
            cover.Alpha = 1f;
            m_FirstImage.Sprite = RandomSprite();
            while (cover.Alpha > 0f)
            {
                cover.Alpha = Mathf.MoveTowards(cover.Alpha, 0f, Time.DeltaTime);
                yield return null;
            }
        }
    }
}
