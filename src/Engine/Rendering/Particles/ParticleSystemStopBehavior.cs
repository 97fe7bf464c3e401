/*
 * Separates stopping emission alone from stopping it and clearing, the zero default.
 */
namespace Gravemarch.Engine.Rendering;

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear,
    StopEmitting,
}
