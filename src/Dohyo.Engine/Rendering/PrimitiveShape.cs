namespace Dohyo.Engine.Rendering;

/// <summary>
/// One unit mesh of a primitive kind. Boxes, spheres, cylinders and planes need one each and are scaled into
/// shape; capsules and tori keep their proportion (height over diameter, tube over ring radius) in the mesh,
/// since scaling would squash their rounded parts.
/// </summary>
public readonly record struct PrimitiveShape(PrimitiveKind Kind, float Proportion, MeshDetail Detail = MeshDetail.Normal);
