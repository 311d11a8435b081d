using System.Collections;

namespace FestivalArcher.Engine;

/// <summary>
/// The player's notices. They carry outside text (paths, file names), so each is escaped as it
/// comes in (<see cref="Printable"/>): a notice is one line on screen and in the headless output.
/// </summary>
public sealed class NoticeList : IReadOnlyList<string>
{
    readonly List<string> items = new();

    public int Count => items.Count;
    public string this[int index] => items[index];

    public void Add(string notice) => items.Add(Printable.Escape(notice ?? ""));

    public List<string>.Enumerator GetEnumerator() => items.GetEnumerator();
    IEnumerator<string> IEnumerable<string>.GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
