using System.Numerics;
using Turnball.Engine.Scene;
using Turnball.Game.Core;

namespace Turnball.Game.Busters;

/// <summary>
/// Places the bubble-gum patch where the player tapped; the patch lasts until the turn ends or the
/// level is made ready again.
/// </summary>
public sealed class BubbleGumSpawner : Component
{
    /// <summary>The patch every placement copies (kept inactive).</summary>
    public SceneObject? _bubbleGumTemplate;

    /// <summary>The height patches lie at: just above the grass.</summary>
    public float _posY = 0.02f;

    private SceneObject? _instantiatedBubbleGum;

    public SceneObject? InstantiatedBubbleGum => _instantiatedBubbleGum;

    protected override void OnEnabled()
    {
        LevelManager.OnLevelReady += DestroyBubbleGum;
        GameManager.onLevelStop += DestroyBubbleGum;
    }

    protected override void OnDisabled()
    {
        LevelManager.OnLevelReady -= DestroyBubbleGum;
        GameManager.onLevelStop -= DestroyBubbleGum;
    }

    public void InstantiateBubbleGum(Vector3 pos)
    {
        if (_bubbleGumTemplate == null)
        {
            Engine.Logging.Log.Warning($"{SceneObject.Name}: no bubble-gum patch to place.");
            return;
        }

        // A second patch in one turn replaces the first rather than leaving it on the pitch for good.
        DestroyBubbleGum();
        var patch = SceneObject.Instantiate(_bubbleGumTemplate, new Vector3(pos.X, _posY, pos.Z), Quaternion.Identity, Transform);
        patch.Name = _bubbleGumTemplate.Name;
        patch.SetActive(true);
        _instantiatedBubbleGum = patch;
    }

    public void DestroyBubbleGum()
    {
        if (_instantiatedBubbleGum == null)
        {
            return;
        }

        SceneObject.Destroy(_instantiatedBubbleGum);
        _instantiatedBubbleGum = null;
    }
}
