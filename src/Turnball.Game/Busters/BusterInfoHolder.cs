using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Match;
using Turnball.Game.Services;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Busters;

/// <summary>
/// The tip panel of the in-game screen: shows what the power-up just used does (unless tips are off
/// in the settings) and gives the power-up button the held power-up's icon.
/// </summary>
public sealed class BusterInfoHolder : Component
{
    public List<BusterInfo> _busterInfos = new();
    public SceneObject? _infoHolder;
    public Button? _close;
    public Image? _busterImage;
    public Text? _titleText;
    public Text? _messageText;

    public override void SetRefs()
    {
        _infoHolder = SceneObject.FindDeepChild<SceneObject>("InfoHolder");
        _close = SceneObject.FindDeepChild<Button>("Close");
        _busterImage = SceneObject.FindDeepChild<Image>("BusterImage");
        _titleText = SceneObject.FindDeepChild<Text>("TitleText");
        _messageText = SceneObject.FindDeepChild<Text>("MessageText");
    }

    protected override void OnCreated()
    {
        _busterInfos = new List<BusterInfo>(MatchConfig.GamePlay.BusterInfos);
        _close.Set(CloseTips);
    }

    /// <summary>Shows the description of the power-up, when tips are on.</summary>
    public void Enable(BusterAction busterAction)
    {
        if (!StorageManager.Instance.IsSettingsEnableTips)
        {
            return;
        }

        // A power-up without a description shows no empty panel; holding none has nothing to describe.
        var info = Find(busterAction);
        if (info is null)
        {
            if (busterAction == BusterAction.None)
            {
                return;
            }

            Engine.Logging.Log.Warning($"No description for the power-up {busterAction}.");
            return;
        }

        _infoHolder?.SetActive(true);

        if (_busterImage != null)
        {
            _busterImage.Picture = info.sprite;
        }

        if (_titleText != null)
        {
            _titleText.Value = info.title;
        }

        if (_messageText != null)
        {
            _messageText.Value = info.message;
        }
    }

    /// <summary>The icon of the power-up, or null when it has no description.</summary>
    public Picture? GetSpriteCurrentBuster(BusterAction busterAction) => Find(busterAction)?.sprite;

    public void CloseTips() => _infoHolder?.SetActive(false);

    private BusterInfo? Find(BusterAction busterAction)
    {
        for (var i = 0; i < _busterInfos.Count; i++)
        {
            if (_busterInfos[i] is { } info && info.busterAction == busterAction)
            {
                return info;
            }
        }

        return null;
    }
}
