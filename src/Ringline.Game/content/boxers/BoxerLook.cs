using System.Numerics;

namespace Ringline.Game.Content.Boxers;

/// <summary>
/// The colours of one boxer (r, g, b, a in 0..1). Each becomes its own material, so the skin (which the colour
/// stages tint), the trunks and the gloves can change apart.
/// </summary>
public sealed record BoxerLook(string Name, Vector4 Skin, Vector4 Trunks, Vector4 Gloves, Vector4 Shoes, Vector4 Trim, Vector4 Hair);
