using Brimo.Runtime.Animation;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Scoring;

/// <summary>The level name banner: its text fires "Fire" on the text's animation every time the banner is shown.</summary>
public sealed class UICurrentLevel : Component
{
    public const string FireTrigger = "Fire";

    public UIText? _text;

    private Animator? textAnimator;

    protected override void OnCreated() => textAnimator = _text.IsAlive() ? _text.SceneObject.GetComponent<Animator>() : null;

    protected override void OnEnabled()
    {
        if (textAnimator.IsAlive()) textAnimator.SetTrigger(FireTrigger);
    }

    public void SetText(string text)
    {
        if (_text.IsAlive()) _text.Text = text;
    }
}
