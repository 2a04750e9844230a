using Emberwake.Engine;
using Emberwake.Engine.Rendering;

namespace Emberwake.Game.Flow;

/// <summary>The look of a run of levels: ground, ground side and obstacle materials, the sky and the fog colour.</summary>
public sealed class LevelTheme : DataAsset
{
    public Material? groundMaterial;
    public Material? groundSideMaterial;
    public Material? obstacleMaterial;
    public Material? skybox;
    public ColorRgba fogColor = ColorRgba.White;
}
