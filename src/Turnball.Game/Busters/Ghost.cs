using Turnball.Engine.Logging;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Busters;

/// <summary>
/// Turns a piece into a ghost for one turn: it moves to the ghost layer (which the pitch's collision
/// settings let pass through the other pieces) and its look turns see-through. The level turns every
/// ghost back after stopping or resetting its pieces.
/// </summary>
public sealed class Ghost : Component, IGhost
{
    /// <summary>The body's parts: a piece is drawn by several renderers, all of which go see-through.</summary>
    public List<MeshRenderer> _meshRenderers = new();

    private bool _isGhost;
    private int _layerMask;
    private Material?[] _material = Array.Empty<Material?>();
    private Material?[] _ghostMaterials = Array.Empty<Material?>();
    private Material? _ghostMaterialUsed;

    public bool IsGhost => _isGhost;

    private static GamePlayVariablesEditor gamePlay => MatchConfig.GamePlay;

    /// <summary>The parts of the figure ("Model"); aim arrows and rings keep their own look.</summary>
    protected override void SetRefs()
    {
        var model = Transform.Find("Model");
        _meshRenderers = model is not null
            ? model.SceneObject.GetComponentsInChildren<MeshRenderer>(true)
            : GetComponentsInChildren<MeshRenderer>(true);
    }

    protected override void OnCreated()
    {
        _layerMask = SceneObject.Layer;
        _material = new Material?[_meshRenderers.Count];
        for (var i = 0; i < _meshRenderers.Count; i++)
        {
            _material[i] = _meshRenderers[i] != null ? _meshRenderers[i].Material : null;
        }
    }

    protected override void OnClonedFrom(Component source)
    {
        _ghostMaterials = Array.Empty<Material?>();
        _ghostMaterialUsed = null;
    }

    public void SetGhost()
    {
        if (_isGhost)
        {
            return;
        }

        var layer = gamePlay.ghostLayer.LayerMaskToLyaer();
        if (layer is >= 0 and < 32)
        {
            SceneObject.Layer = layer;
        }
        else
        {
            Log.Warning($"{SceneObject.Name}: the ghost layer mask {gamePlay.ghostLayer} names no layer; the piece keeps its layer.");
        }

        var ghost = gamePlay.ghostMaterial;
        if (ghost is not null)
        {
            PrepareGhostMaterials(ghost);
            for (var i = 0; i < _meshRenderers.Count; i++)
            {
                if (_meshRenderers[i] != null)
                {
                    _meshRenderers[i].Material = _ghostMaterials[i];
                }
            }
        }

        _isGhost = true;
    }

    public void SetNoGhost()
    {
        if (!_isGhost)
        {
            return;
        }

        SceneObject.Layer = _layerMask;
        for (var i = 0; i < _meshRenderers.Count && i < _material.Length; i++)
        {
            if (_meshRenderers[i] != null)
            {
                _meshRenderers[i].Material = _material[i];
            }
        }

        _isGhost = false;
    }

    /// <summary>
    /// One see-through copy per part, made once: the ghost material's alpha and glow over the part's
    /// own colour, so a ghost still shows whose side it is on.
    /// </summary>
    private void PrepareGhostMaterials(Material ghost)
    {
        if (ReferenceEquals(_ghostMaterialUsed, ghost) && _ghostMaterials.Length == _meshRenderers.Count)
        {
            return;
        }

        _ghostMaterialUsed = ghost;
        _ghostMaterials = new Material?[_meshRenderers.Count];
        for (var i = 0; i < _meshRenderers.Count; i++)
        {
            var original = i < _material.Length ? _material[i] : null;
            if (original is null)
            {
                _ghostMaterials[i] = ghost;
                continue;
            }

            var copy = original.Clone();
            copy.Name = original.Name + " (ghost)";
            var tint = Color.Lerp(original.Color, ghost.Color, 0.35f);
            copy.Color = tint.WithAlpha(ghost.Color.A);
            copy.Emission = ghost.Emission;
            copy.Transparent = true;
            _ghostMaterials[i] = copy;
        }
    }
}
