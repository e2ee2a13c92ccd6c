using Velmora.Engine.Core;

namespace Velmora;

/// <summary>
/// Keeps its object alive across scene loads. With <see cref="removeDuplicates"/>, only the first object of an
/// identifier is kept for the life of the process; later ones destroy themselves, even once the first is gone.
/// </summary>
public sealed class KeepAcrossScenes : Behaviour
{
    private static readonly Dictionary<string, GameObject> register = [];

    public bool removeDuplicates;
    public string id = "";

    /// <summary>The object kept for each identifier; entries are never removed.</summary>
    public static IReadOnlyDictionary<string, GameObject> Register => register;

    internal static void ResetRegister() => register.Clear();

    protected override void Awake()
    {
        if (removeDuplicates)
        {
            if (register.ContainsKey(id))
            {
                GameObject.Destroy(GameObject);
                return;
            }
            register[id] = GameObject;
        }
        Host.Scenes.DontDestroyOnLoad(GameObject);
    }
}
