/*
 * Passes each call's argument straight on to the matching C# event and keeps no state, so a call
 * made while nobody is subscribed is lost.
 */
using Engine;

namespace Vell;

/// <summary>Relays the events animation clips call to code listeners.</summary>
public class AnimationEventsHandler : Behaviour
{
    public enum CustomEvent
    {
        ProfessorTalk = 0,
        ProfessorStopTalking = 1,
    }

    public event Action<string>? AnimationDidComplete;
    public event Action<CustomEvent>? CustomEventFired;

    public void DidFinishAnimation(string stateName) => AnimationDidComplete?.Invoke(stateName);

    public void FireCustomEvent(CustomEvent e) => CustomEventFired?.Invoke(e);
}
