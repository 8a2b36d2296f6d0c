/*
 * Picks the direction a CylinderPart lies along; Z needs no turn.
 */
namespace Tintsmith.Content.Kit;

public enum Axis { X, Y, Z }
