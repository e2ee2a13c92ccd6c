/*
 * Checks that a ListView keeps up with its observable collection through changes, rebinding and
 * clicks. The tests change the collection and read back the data contexts of the item views with
 * Shown. Item views come from the host's pool under the shared row template and go back to it, so
 * CountParked(row) tells how many wait there unused. NewList sets the template before a test
 * assigns Items.
 */
using System.Collections.ObjectModel;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class ListViewTests
{
    private static readonly Template row = new("Row", root =>
    {
        root.AddComponent<RectTransform>();
        root.AddComponent<Button>();
        root.AddComponent<View>();
    });

    [Fact]
    public void The_list_view_follows_add_remove_replace_move_and_reset()
    {
        using var host = HeadlessHost.Create();
        ListView<string> list = NewList();
        var items = new ObservableCollection<string> { "a", "b" };
        list.Items = items;

        items.Add("c");
        items.Insert(0, "z");
        Assert.Equal(["z", "a", "b", "c"], Shown(list));
        items.RemoveAt(1);
        items[0] = "y";
        items.Move(0, 2);
        // From z a b c, RemoveAt(1) gives z b c, the replacement y b c, and the move b c y.
        Assert.Equal(["b", "c", "y"], Shown(list));

        items.Clear();
        Assert.Empty(Shown(list));
        // At most four views were shown at once, so removing, replacing and clearing leave four in
        // the pool and no more.
        Assert.Equal(4, host.Engine.Pool.CountParked(row));
    }

    [Fact]
    public void A_click_reports_the_item_views_current_position_and_returned_views_forget_their_listeners()
    {
        using var host = HeadlessHost.Create();
        ListView<string> list = NewList();
        var items = new ObservableCollection<string> { "a", "b", "c" };
        list.Items = items;
        var selected = new List<int>();
        list.OnSelectChanged += selected.Add;
        Button first = list.ItemViewAt(0)!.GetComponent<Button>()!;

        items.Move(0, 2);
        // The button was taken before the move; its item view went from position 0 to 2, so the
        // click reports 2.
        first.Click();
        items.Clear();
        items.Add("d");
        list.ItemViewAt(0)!.GetComponent<Button>()!.Click();

        // A listener left on a pooled view would add a further entry for the last click.
        Assert.Equal([2, 0], selected);
    }

    [Fact]
    public void Another_list_or_none_returns_every_item_view_of_the_old_list()
    {
        using var host = HeadlessHost.Create();
        ListView<string> list = NewList();
        var first = new ObservableCollection<string> { "a", "b" };
        var second = new ObservableCollection<string> { "x" };

        list.Items = first;
        list.Items = second;
        // The first list is no longer bound, so its c must not show up until it is bound again
        // below.
        first.Add("c");
        second.Add("y");
        Assert.Equal(["x", "y"], Shown(list));
        Assert.Equal(0, host.Engine.Pool.CountParked(row));

        list.Items = null;
        Assert.Empty(Shown(list));
        Assert.Equal(2, host.Engine.Pool.CountParked(row));

        // Bound again after being unbound, a list shows each of its items once.
        list.Items = first;
        Assert.Equal(["a", "b", "c"], Shown(list));
        // Three items take the two parked views and one new one.
        Assert.Equal(0, host.Engine.Pool.CountParked(row));
    }

    [Fact]
    public void Setting_the_same_list_again_changes_nothing()
    {
        using var host = HeadlessHost.Create();
        ListView<string> list = NewList();
        var items = new ObservableCollection<string> { "a", "b" };
        list.Items = items;
        View[] views = [list.ItemViewAt(0)!, list.ItemViewAt(1)!];

        list.Items = items;
        // If the second assignment had made the list listen twice, c would appear twice.
        items.Add("c");

        Assert.Equal(["a", "b", "c"], Shown(list));
        Assert.Same(views[0], list.ItemViewAt(0));
        Assert.Same(views[1], list.ItemViewAt(1));
    }

    [Theory]
    [InlineData("remove")]
    [InlineData("replace")]
    public void A_remove_or_replace_whose_item_view_holds_another_item_is_ignored(string change)
    {
        using var host = HeadlessHost.Create();
        ListView<string> list = NewList();
        var items = new ObservableCollection<string> { "a", "b" };
        list.Items = items;
        // Gives the first item view another item than the collection holds there, so the coming
        // change no longer matches the view.
        list.ItemViewAt(0)!.DataContext = "elsewhere";

        if (change == "remove")
        {
            items.RemoveAt(0);
        }
        else
        {
            items[0] = "z";
        }

        // The view keeps its foreign item and stays out of the pool, even in the remove case,
        // where one item is left for two views.
        Assert.Equal(["elsewhere", "b"], Shown(list));
        Assert.Equal(0, host.Engine.Pool.CountParked(row));
    }

    [Fact]
    public void A_list_refilled_with_the_same_items_or_other_ones_is_shown_as_it_now_is()
    {
        using var host = HeadlessHost.Create();
        ListView<string> list = NewList();
        var items = new RefillableObservableCollection<string> { "a", "b" };
        list.Items = items;

        items.Clear();
        items.Add("a");
        items.Add("b");
        Assert.Equal(["a", "b"], Shown(list));
        items.Clear();
        items.Add("b");
        items.Insert(0, "c");
        items.Add("a");
        // After the Clear, b is added, c goes in before it, and a follows at the end.
        Assert.Equal(["c", "b", "a"], Shown(list));
        items.Clear();
        Assert.Equal(3, host.Engine.Pool.CountParked(row));
    }

    private static ListView<string> NewList()
    {
        var gameObject = new GameObject("List");
        gameObject.AddComponent<RectTransform>();
        ListView<string> list = gameObject.AddComponent<ListView<string>>();
        list.itemTemplate = row;
        return list;
    }

    /// <summary>
    /// Reads the item views in position order; a data context that is not a string comes out as
    /// null.
    /// </summary>
    private static List<string?> Shown(ListView<string> list) =>
        Enumerable.Range(0, list.ItemViewCount).Select(i => list.ItemViewAt(i)!.DataContext as string).ToList();
}
