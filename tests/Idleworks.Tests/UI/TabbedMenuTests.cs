/*
 * Builds tabbed menus of item lists in a headless canvas and checks item marks, the shared
 * showcase picture, tab switching and the selection callbacks. Build creates one list per id
 * array, wires everything while activation is suspended, then registers recording callbacks and
 * runs two frames. The tests work on the returned Menu, either with real pointer clicks through
 * the rig or with direct calls on the view. What they read back is the active state of objects and
 * the two recorded selection lists.
 */
using System.Numerics;
using Idleworks.Framework.UI;

namespace Idleworks.Tests.UI;

public class TabbedMenuTests
{
    sealed class Menu
    {
        public required CTabbedScrollView View;
        public required List<CShowcasedScrollview> Lists;
        public required UiRawImage Showcase;
        public readonly List<int> TabsSelected = new();
        public readonly List<(int Tab, int Item)> ItemsSelected = new();

        /// <summary>
        /// The index is the item's id, not its place in the hierarchy; the two agree when ids are
        /// left at -1. A slot left empty by a duplicate id holds null, so Marked would throw on it.
        /// </summary>
        public CMenuItemButton Item(int tab, int id) => Lists[tab].Items[id]!;
        public bool Marked(int tab, int id) => Item(tab, id).SelectedImage!.ActiveSelf;
    }

    /// <summary>A menu of <paramref name="tabs"/> lists; item ids are given per list (-1 leaves the sibling index).</summary>
    static Menu Build(WidgetRig rig, params int[][] tabs)
    {
        Menu menu;
        // Holding activation back lets the components wake with their references and ids already
        // set. Without it each one would come alive as soon as it was added, before the lines that
        // fill it.
        using (rig.Host.Runtime.SuspendActivation())
        {
            var root = rig.Rect("Menu", 0f, 0f, 1080f, 1920f);
            var buttons = rig.Rect("TabButtons", 0f, 1700f, 1080f, 150f, root);
            var lists = rig.Rect("Lists", 0f, 0f, 1080f, 1600f, root);
            var showcase = rig.Add<UiRawImage>("Showcase", 700f, 1300f, 300f, 300f, root);

            var template = rig.Add<UiImage>("TabTemplate", 0f, 0f, 200f, 150f, root).Owner;
            template.AddComponent<UiButton>();
            var label = rig.Add<UiText>("Label", 0f, 0f, 200f, 150f, template.GetComponent<UiRect>());
            var tabButton = template.AddComponent<CTabButton>();
            tabButton.ButtonText = label;
            tabButton.DefaultImage = rig.Rect("Default", 0f, 0f, 1f, 1f, template.GetComponent<UiRect>()).Owner;
            tabButton.SelectedImage = rig.Rect("Selected", 0f, 0f, 1f, 1f, template.GetComponent<UiRect>()).Owner;
            // Switched off so the template is not itself a visible, clickable button; the view
            // makes its tab buttons from it.
            template.SetActive(false);

            var made = new List<CShowcasedScrollview>();
            for (int t = 0; t < tabs.Length; t++)
            {
                var listRect = rig.Rect("List" + t, 0f, 0f, 1080f, 1600f, lists);
                var content = rig.Rect("Content", 0f, 0f, 1080f, 1600f, listRect);
                for (int i = 0; i < tabs[t].Length; i++)
                {
                    // Items are 200 wide and start every 220 units from 50, so they lie at 50, 270
                    // and 490 without overlapping. A click on the centre of item 2, at x = 590,
                    // can hit no other item.
                    var image = rig.Add<UiImage>("Item" + i, 50f + 220f * i, 200f, 200f, 200f, content);
                    image.Owner.AddComponent<UiButton>();
                    var item = image.Owner.AddComponent<CMenuItemButton>();
                    item.Id = tabs[t][i];
                    item.SelectedImage = rig.Rect("Mark", 0f, 0f, 1f, 1f, image.Rect).Owner;
                    item.SelectedImage.SetActive(false);
                    item.ItemImage = rig.Add<UiRawImage>("Picture", 0f, 0f, 1f, 1f, image.Rect);
                    // The name encodes tab and item, so the showcase's texture tells which item
                    // was copied into it.
                    item.ItemImage.Texture = "Tab" + t + "Item" + i;
                }
                var list = listRect.Owner.AddComponent<CShowcasedScrollview>();
                // The name serves as the caption of the tab's button and identifies the tab in the
                // duplicate id error.
                list.ViewName = "Tab" + t;
                list.Content = content;
                // All lists share one showcase image, so it shows the latest selection whichever
                // list it came from.
                list.ShowcaseImage = showcase;
                made.Add(list);
            }
            var view = root.Owner.AddComponent<CTabbedScrollView>();
            view.TabButtonTemplate = template;
            view.TabButtonContainer = buttons;
            view.ScrollViewContainer = lists;
            menu = new Menu { View = view, Lists = made, Showcase = showcase };
        }
        // The callbacks are set before the first frames run, so a selection made during those
        // frames is recorded too.
        menu.View.SetOnTabSelectedCallback(menu.TabsSelected.Add);
        menu.View.SetOnTabItemSelectedCallback((tab, item) => menu.ItemsSelected.Add((tab, item)));
        rig.Step(2);
        return menu;
    }

    [Fact]
    public void A_duplicate_id_is_reported_and_its_slot_stays_empty()
    {
        using var rig = new WidgetRig();
        var menu = Build(rig, new[] { 0, 1, 1 });

        Assert.Contains("Duplicate button Id: 1 , on tab: Tab0", rig.Logs.Errors);
        Assert.NotNull(menu.Lists[0].Items[0]);
        Assert.NotNull(menu.Lists[0].Items[1]);
        // Ids 0, 1, 1 make three slots: 0 and 1 are filled, and the third stays null because no
        // item claims id 2.
        Assert.Null(menu.Lists[0].Items[2]);
    }

    [Fact]
    public void Clicking_items_moves_the_one_mark_and_reports_the_item()
    {
        using var rig = new WidgetRig();
        var menu = Build(rig, new[] { -1, -1, -1 }, new[] { -1, -1 });
        Assert.True(menu.Marked(0, 0));

        rig.Click(menu.Item(0, 2).GetComponent<UiRect>()!);
        Assert.False(menu.Marked(0, 0));
        Assert.True(menu.Marked(0, 2));
        // The comparison covers the whole list, so it also proves that the mark item 0 had from
        // the start was not reported as a selection.
        Assert.Equal(new[] { (0, 2) }, menu.ItemsSelected);
        Assert.Equal("Tab0Item2", menu.Showcase.Texture);

        // Selecting from code must move the mark and the picture just as a click does.
        menu.View.SetSelectedTabItem(0, 1);
        Assert.False(menu.Marked(0, 2));
        Assert.True(menu.Marked(0, 1));
        Assert.Equal("Tab0Item1", menu.Showcase.Texture);
    }

    [Fact]
    public void One_list_makes_no_tab_buttons_shows_the_list_and_selects_no_tab()
    {
        using var rig = new WidgetRig();
        var menu = Build(rig, new[] { -1, -1 });

        Assert.Empty(menu.View.TabButtons);
        Assert.Equal(0, menu.View.TabButtonContainer!.Transform.ChildCount);
        Assert.True(menu.Lists[0].Owner.ActiveSelf);
        Assert.Empty(menu.TabsSelected);
    }

    [Fact]
    public void A_tab_button_switches_lists_and_re_enabling_the_menu_returns_to_the_first()
    {
        using var rig = new WidgetRig();
        var menu = Build(rig, new[] { -1, -1 }, new[] { -1, -1 });
        var buttons = menu.View.TabButtons;
        Assert.Equal(2, buttons.Length);
        Assert.Equal("Tab1", buttons[1].ButtonText!.Text);
        // The button of the open tab cannot be pressed; the switch below hands that state over to
        // the other button.
        Assert.False(buttons[0].mButton!.Interactable);

        rig.Click(buttons[1].GetComponent<UiRect>()!);
        Assert.True(menu.Lists[1].Owner.ActiveSelf);
        Assert.False(menu.Lists[0].Owner.ActiveSelf);
        Assert.False(buttons[1].mButton!.Interactable);
        Assert.True(buttons[0].mButton!.Interactable);
        Assert.True(buttons[1].SelectedImage!.ActiveSelf);
        // The last entry is enough here, so notifications from the menu's opening do not matter.
        Assert.Equal(1, menu.TabsSelected[^1]);

        rig.Step();
        rig.Click(menu.Item(1, 1).GetComponent<UiRect>()!);
        Assert.Equal((1, 1), menu.ItemsSelected[^1]);

        menu.View.Owner.SetActive(false);
        // No frame runs between enabling and the checks, so the return to the first tab has to
        // happen during activation itself.
        menu.View.Owner.SetActive(true);
        Assert.True(menu.Lists[0].Owner.ActiveSelf);
        Assert.False(menu.Lists[1].Owner.ActiveSelf);
        Assert.Equal(0, menu.View.SelectedTab);
    }
}
