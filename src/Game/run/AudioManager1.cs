using Velto.Engine;

namespace Velto;

/// <summary>A sound holder without behaviour.</summary>
public class AudioManager1 : Behaviour { }
