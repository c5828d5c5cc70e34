/*
 * Runs two separate tweens, one on the image's alpha and one on the title's position, each held in
 * its own field so that the next pointer event can kill it first. Awake records the title's
 * resting position, and the exit handler slides back to it. Either target may be unset, and its
 * half is then skipped.
 */
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>Hover animation of a menu entry: a highlight fades in and the title slides by an offset, and both go back on exit.</summary>
public class TextFlowAndFade : UIBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    public Image? _fadeImage;
    public Text? _titleText;
    public float _fadeInDuration = 0.2f;
    public float _fadeOutDuration = 0.2f;
    public float _textOffsetMoveDuration = 0.2f;
    public float _textBackMoveDuration = 0.2f;

    /// <summary>The highlight's alpha while hovered.</summary>
    public float _fadeValue = 1f;

    public Vector2 _textOffset;
    private Vector2 _textStartPosition;
    private Tween? _fadeTween;
    private Tween? _textTween;

    protected override void Awake()
    {
        base.Awake();
        if (_titleText is not null) _textStartPosition = _titleText.RectTransform.AnchoredPosition;
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        // Without this, an unfinished fade-out would keep pulling the same alpha towards 0.
        _fadeTween?.Kill();
        if (_fadeImage is not null && _fadeImage) _fadeTween = _fadeImage.TweenAlpha(_fadeValue, _fadeInDuration).SetEase(Ease.InSine);
        _textTween?.Kill();
        if (_titleText is not null && _titleText)
        {
            RectTransform title = _titleText.RectTransform;
            _textTween = title.TweenAnchoredPosition(title.AnchoredPosition + _textOffset, _textOffsetMoveDuration).SetEase(Ease.InSine);
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _fadeTween?.Kill();
        if (_fadeImage is not null && _fadeImage) _fadeTween = _fadeImage.TweenAlpha(0f, _fadeOutDuration).SetEase(Ease.OutSine);
        _textTween?.Kill();
        // The target is the position stored in Awake, not the current one minus the offset, so an
        // exit halfway through the slide still ends at rest.
        if (_titleText is not null && _titleText) _textTween = _titleText.RectTransform.TweenAnchoredPosition(_textStartPosition, _textBackMoveDuration).SetEase(Ease.OutSine);
    }

    public void Stop()
    {
        // Starts no tween back, unlike an exit, so nothing here resets the alpha or the position.
        _fadeTween?.Kill();
        _textTween?.Kill();
    }
}
