using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game;

/// <summary>
/// Names the gun on the locker's stand and its place in the row ("4 / 13"), following the locker's
/// <see cref="PlayerSelection.currentGun"/>. The texts are made once; browsing only switches between them.
/// </summary>
public sealed class GunCaption : Component
{
    public List<string> names = new();
    public Text? caption;
    public Text? number;

    private string[] _numbers = [];
    private int _shown = -1;

    protected override void Start()
    {
        var locker = GetComponent<PlayerSelection>() ?? PlayerSelection.instance;
        int count = locker?.guns.Count ?? names.Count;
        string of = " / " + count.ToString(CultureInfo.InvariantCulture);
        _numbers = new string[count];
        for (int i = 0; i < count; i++)
        {
            _numbers[i] = (i + 1).ToString(CultureInfo.InvariantCulture) + of;
        }
    }

    protected override void LateUpdate()
    {
        var locker = PlayerSelection.instance;
        if (locker == null || locker.currentGun == _shown)
        {
            return;
        }

        int g = locker.currentGun;
        _shown = g;
        if (caption != null)
        {
            caption.Text = g >= 0 && g < names.Count ? names[g] : string.Empty;
        }

        if (number != null)
        {
            number.Text = g >= 0 && g < _numbers.Length ? _numbers[g] : string.Empty;
        }
    }
}
