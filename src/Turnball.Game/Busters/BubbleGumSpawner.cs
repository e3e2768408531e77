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

    // The patch off the pitch, switched off, placed again next time: a patch is made once, not at every use.
    private SceneObject? _sparePatch;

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

    protected override void OnClonedFrom(Component source)
    {
        _instantiatedBubbleGum = null;
        _sparePatch = null;
    }

    public void InstantiateBubbleGum(Vector3 pos)
    {
        if (_bubbleGumTemplate == null)
        {
            Engine.Logging.Log.Warning($"{SceneObject.Name}: no bubble-gum patch to place.");
            return;
        }

        // A second patch in one turn replaces the first rather than leaving it on the pitch for good: that one goes
        // for good, so what stood in it leaves it as before and the new one is met afresh.
        if (_instantiatedBubbleGum != null)
        {
            SceneObject.Destroy(_instantiatedBubbleGum);
            _instantiatedBubbleGum = null;
        }

        var at = new Vector3(pos.X, _posY, pos.Z);
        var patch = _sparePatch;
        _sparePatch = null;
        if (patch == null || patch.IsDestroyed)
        {
            patch = SceneObject.Instantiate(_bubbleGumTemplate, at, Quaternion.Identity, Transform);
            patch.Name = _bubbleGumTemplate.Name;
        }
        else
        {
            patch.Transform.Position = at;
            patch.Transform.Rotation = Quaternion.Identity;
        }

        patch.SetActive(true);
        _instantiatedBubbleGum = patch;
    }

    /// <summary>The patch leaves the pitch: switched off at once (unseen, out of the physics) and kept for the next one.</summary>
    public void DestroyBubbleGum()
    {
        if (_instantiatedBubbleGum == null)
        {
            return;
        }

        _instantiatedBubbleGum.SetActive(false);
        _sparePatch = _instantiatedBubbleGum;
        _instantiatedBubbleGum = null;
    }

    /// <summary>The patch kept off the pitch for the next placement, if any.</summary>
    internal SceneObject? SparePatch => _sparePatch;
}
