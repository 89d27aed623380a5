/*
 * Selects how ParticleSystem draws each particle's direction, which also places it.
 */
using System.Numerics;
using Tessel.Core;

namespace Tessel.Rendering;

public enum ParticleShape { Sphere, Hemisphere, Cone }
