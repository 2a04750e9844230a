using System.Numerics;
using Emberwake.Engine;

namespace Emberwake.Content.Templates;

/// <summary>An obstacle template and what the level builder needs to know of it: how tall and wide it is.</summary>
public sealed record ObstacleTemplate(string Name, SceneObject Root, float TopHeight, Vector3 Size);
