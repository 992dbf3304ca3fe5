/*
 * Labels each recorded AudioEvent with the request made, keeping three kinds of start apart.
 */
namespace Weatherproof.Engine.Audio;

public enum AudioEventKind
{
    Play,
    PlayDelayed,
    PlayOneShot,
    Stop,
    Pause,
    Resume,
}
