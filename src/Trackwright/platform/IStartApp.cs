namespace Trackwright;

/// <summary>
/// The StartApp provider: a splash ad. On its first use it takes its application id from the mediator's
/// <c>GPStartAppID</c> itself.
/// </summary>
public interface IStartApp
{
    void ShowSplash();
}
