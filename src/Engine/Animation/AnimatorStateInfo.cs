namespace Brightmoor.Engine;

/// <summary>What a layer plays: the state's hashes, how far it is (1 per length played, growing past 1), its length and loop flag.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(int fullPathHash, int shortNameHash, float normalizedTime, float length, bool loop, float speed)
    {
        FullPathHash = fullPathHash;
        ShortNameHash = shortNameHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    /// <summary><see cref="Animator.StringToHash"/> of "&lt;Layer&gt;.&lt;State&gt;"; 0 when there is no state.</summary>
    public int FullPathHash { get; }

    public int ShortNameHash { get; }

    public float NormalizedTime { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public float Speed { get; }

    /// <summary>Whether this is the state named by a short name or a full path.</summary>
    public bool IsName(string name)
    {
        var hash = Animator.StringToHash(name);
        return hash == FullPathHash || hash == ShortNameHash;
    }
}
