namespace Trackwright.Engine;

/// <summary>A component hook threw while the world was set to surface such errors.</summary>
public sealed class HookException(string message, Exception inner) : Exception(message, inner);
