using Tessera.Engine;
using Tessera.Engine.UI;

namespace Tessera.Game.Screens.Kit;

/// <summary>
/// Plays a screen's open and close clips through the animators of its window and of its dimming
/// backdrop. The close clip must finish within <see cref="CloseDelay"/>, when the screen is hidden.
/// </summary>
public sealed class PopupAnimation : Component
{
    public const float CloseDelay = 0.2f;
    private const string CloseInvoke = "OnRemoveTransitionComplete";

    public bool AnimateOnDestroy = true;
    public bool AnimateOnLoad = true;
    public Animator? BlackLayFadeAnimator;
    public Node? BlackLayImage;
    public Animator? PopupAnimator;
    public bool UseBackgroundFadeEffect = true;
    public Node? WindowContent;

    private bool _setUp;

    protected override void Awake() => SetUp();

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        if (WindowContent != null)
        {
            PopupAnimator = WindowContent.GetComponent<Animator>();
            if (BlackLayImage != null) BlackLayFadeAnimator = BlackLayImage.GetComponent<Animator>();
            if (BlackLayImage == null || BlackLayFadeAnimator == null) UseBackgroundFadeEffect = false;
        }
        if (PopupAnimator == null || WindowContent == null)
        {
            AnimateOnLoad = false;
            AnimateOnDestroy = false;
        }
    }

    public void OnWindowAdded()
    {
        SetUp();
        // NOTE: a screen shown again while its close is still pending must stay shown; without
        // this the delayed close would hide a screen that is on the stack.
        CancelInvoke(CloseInvoke);
        ShowStartAnimation();
    }

    public void ShowStartAnimation()
    {
        if (!AnimateOnLoad || WindowContent == null) return;
        PopupAnimator?.SetTrigger("Open");
        if (UseBackgroundFadeEffect) BlackLayFadeAnimator?.SetTrigger("FadeIn");
    }

    public void OnWindowRemove()
    {
        SetUp();
        if (AnimateOnDestroy && WindowContent != null)
        {
            PopupAnimator?.SetTrigger("Close");
            if (UseBackgroundFadeEffect) BlackLayFadeAnimator?.SetTrigger("FadeOut");
            CancelInvoke(CloseInvoke);
            Invoke(CloseInvoke, OnRemoveTransitionComplete, CloseDelay);
        }
        else
        {
            Node.SetActive(false);
        }
    }

    public void OnRemoveTransitionComplete() => Node.SetActive(false);
}
