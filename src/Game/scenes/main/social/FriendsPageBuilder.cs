/*
 * Builds the friends page and connects it to the FriendManager on the menu object. The menu calls
 * Build through the Page record; Build creates the tag card, the input field and the scrolling
 * list, then gives the manager factories for friend and request rows. The manager creates rows
 * later through those factories and calls onRowsChanged, which runs Layout to place headers and
 * rows again. Request rows call the same callback when they close. Build also registers its page
 * and controls in SocialPages, and listens to the menu row to refresh friend states when this page
 * is centred.
 */
using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;
using Views;
using Utils;
using Views.Social;

namespace Scenes.Main
{
    /// <summary>The friends page of the menu's row: own tag with a copy control, add by tag, the requests, then the friends.</summary>
    static class FriendsPageBuilder
    {
        public const string Name = "Friends";
        const float TitleY = 455;
        static readonly Vector2 TagAt = new(0, 345);
        static readonly Vector2 AddAt = new(0, 220);
        /// <summary>
        /// The list is centred at y (150 - 500) / 2 = -175 and is 650 high, so its top stays below
        /// the add card, which ends at 220 - 60 = 160.
        /// </summary>
        const float ListTop = 150, ListBottom = -500;
        const float ListWidth = 680;
        /// <summary>
        /// The row heights are used both to draw the frames and to step through Layout, so a
        /// changed height moves the rows below it as well.
        /// </summary>
        const float RowWidth = 640, FriendRowHeight = 112, RequestRowHeight = 120, HeaderHeight = 64, RowGap = 12;
        static readonly Color Online = Color.FromHex("#35d07f");
        static readonly Color Offline = Color.FromHex("#8c88a8");
        static readonly Color InGame = Color.FromHex("#ffae3a");

        public static readonly MenuPage Page = new()
        {
            name = Name, titleKey = "friends", icon = SocialArt.Person, order = 60, build = Build,
        };

        static void Build(MenuPageContext c)
        {
            var menu = c.main.gameObject;
            var pages = SocialPages.Of(menu);
            // The manager lives on the menu object, not on the page, and an existing one is reused
            // so that the build does not add a second.
            var manager = menu.GetComponent<FriendManager>() ?? menu.AddComponent<FriendManager>();
            var t = c.root;
            int d = c.depth;
            pages.friendsPage = t.gameObject;
            manager._page = t.gameObject;
            SocialKit.Title(t, "friends", TitleY, d + 2);

            // Own tag: what a friend types to find this player; the copy control puts it on the clipboard.
            var tag = UiKit.Node(t, "OwnTag", TagAt);
            UiKit.Panel(tag.transform, "Frame", RowWidth, 110, Vector2.Zero, SocialKit.Card, d + 1);
            UiKit.Label(tag.transform, "Caption", Localization.Get("your_tag_caption"), 26, new Vector2(120, 22), SocialKit.Soft, d + 2, null, 360);
            manager._playerTag = UiKit.Label(tag.transform, "Tag", "", 40, new Vector2(120, -18), MenuArt.Gold, d + 2, Font.Bold, 360);
            // A tag is typed as it is shown: Latin letters and digits, not Persian digits.
            manager._playerTag.convertNumbers = false;
            var copy = UiKit.Button(tag.transform, "Copy", Localization.Get("copy"), new Vector2(-215, 0), MenuArt.Sky, d + 2, 170, 78, 30);
            copy.onClick.Add(manager.CopyTag);
            pages.copyButton = copy;

            // Add by tag.
            var add = UiKit.Node(t, "AddFriend", AddAt);
            UiKit.Panel(add.transform, "Frame", RowWidth, 120, Vector2.Zero, SocialKit.Card, d + 1);
            var field = UiKit.Panel(add.transform, "Field", 400, 80, new Vector2(100, 0), SocialKit.Field, d + 2);
            // The field has to accept raycasts, because the input component sits on this same
            // object and is reached by touching it.
            field.raycastTarget = true;
            var fieldText = UiKit.Label(field.transform, "Text", "", 34, Vector2.Zero, MenuArt.Ink, d + 3, null, 370);
            fieldText.convertNumbers = false;
            var input = field.gameObject.AddComponent<UIInput>();
            input.label = fieldText;
            input.defaultText = Localization.Get("friend_tag_hint");
            input.characterLimit = 16;
            // The filter lets through letters and digits only, up to 16 characters, in line with
            // the tag being shown without digit conversion.
            input.validation = UIInput.Validation.Alphanumeric;
            // Submitting from the keyboard and pressing the add button lead to the same
            // SendRequest, which takes no argument here; the manager reads the text through
            // _tagInput.
            input.onSubmit.Add(manager.SendRequest);
            manager._tagInput = input;
            pages.tagInput = input;
            var send = UiKit.Button(add.transform, "Send", Localization.Get("add"), new Vector2(-215, 0), MenuArt.Play, d + 2, 170, 80, 32);
            send.onClick.Add(manager.SendRequest);
            pages.addButton = send;

            // The list: requests first (answer them), then friends. Its drags scroll it, or swipe the row.
            var (view, content) = SocialKit.List(t, "List", new Vector2(0, (ListTop + ListBottom) / 2), ListWidth, ListTop - ListBottom, -1);
            // This covers only what is under the list now. Rows are created later, so the
            // factories below route each new row themselves.
            MenuRow.RouteAllDrags(view.transform, c.row, view);
            var requestsHeader = Header(content, "RequestsHeader", "friend_requests", d);
            var friendsHeader = Header(content, "FriendsHeader", "my_friends", d);
            var empty = UiKit.Paragraph(content, "Empty", Localization.Get("friends_empty"), 30, Vector2.Zero, SocialKit.Soft, d + 2, 560, 120);
            // Requests and friends get separate parents, both at the content's origin, so Layout
            // can place the rows of either group in one common set of coordinates.
            manager._friendRequestGrid = UiKit.Node(content, "Requests").transform;
            manager._friendGrid = UiKit.Node(content, "Friends").transform;
            manager._friendPrefab = grid => Routed(FriendRow(grid, pages, d), c.row, view);
            manager._friendRequestPrefab = grid => Routed(RequestRow(grid, manager, d), c.row, view);
            // The headers, the empty text and the view are captured here, so the manager can ask
            // for a new layout without knowing them.
            manager.onRowsChanged = () => Layout(manager, requestsHeader, friendsHeader, empty.gameObject, view);

            // Every time the row settles on this page, each friend's state is asked again; the badge goes.
            var centre = c.row.GetComponentInChildren<UICenterOnChild>(true);
            if (centre != null) centre.onCenter += go =>
            {
                // The event reports whichever page was centred, so the other pages are filtered
                // out.
                if (go != t.gameObject) return;
                manager.AskStates();
                if (manager._notificationGo != null) manager._notificationGo.SetActive(false);
            };
        }

        /// <summary>
        /// Returns the row it was given with its type kept, so a factory can build and route in one
        /// expression.
        /// </summary>
        static T Routed<T>(T row, UIScrollView pagesRow, UIScrollView list) where T : Component
        {
            MenuRow.RouteAllDrags(row.transform, pagesRow, list);
            return row;
        }

        static GameObject Header(Transform content, string name, string key, int d)
        {
            var l = UiKit.Label(content, name, Localization.Get(key), 34, Vector2.Zero, MenuArt.Gold, d + 2, Font.Bold, RowWidth - 40);
            // The pivot is the right edge, so the x that Layout sets, 640 / 2 - 10 = 310, is where
            // the text ends, and longer words grow to the left.
            l.pivot = new Vector2(1, 0.5f);
            l.alignment = TextAlignment.Right;
            return l.gameObject;
        }

        /// <summary>Stacks the requests' header and rows, then the friends' header and rows, top down.</summary>
        static void Layout(FriendManager m, GameObject requestsHeader, GameObject friendsHeader, GameObject empty, UIScrollView view)
        {
            // For a header y is its centre, for a row the top edge. With two requests the header
            // is at -32, the rows at -136 and -268, the friends' header at -372 and the first
            // friend at -472. With none, the friends' header takes -32 and the first friend -132.
            float y = -HeaderHeight / 2;
            // The list is a snapshot, so the count and the loop see the same rows.
            var requests = m.RequestRows.ToList();
            requestsHeader.SetActive(requests.Count > 0);
            if (requests.Count > 0)
            {
                requestsHeader.transform.localPosition = new Vector3(RowWidth / 2 - 10, y, 0);
                y -= HeaderHeight / 2 + RowGap;
                foreach (var r in requests)
                {
                    r.transform.localPosition = new Vector3(0, y - RequestRowHeight / 2, 0);
                    y -= RequestRowHeight + RowGap;
                }
                // After the last row y is a top edge; half a header more turns it into the centre
                // of the friends' header.
                y -= HeaderHeight / 2;
            }
            friendsHeader.transform.localPosition = new Vector3(RowWidth / 2 - 10, y, 0);
            y -= HeaderHeight / 2 + RowGap;
            // The text depends on friends alone, so it shows even when requests are listed above
            // it.
            empty.SetActive(m._friends.Count == 0);
            empty.transform.localPosition = new Vector3(0, y - 60, 0);
            foreach (var f in m._friends)
            {
                f.transform.localPosition = new Vector3(0, y - FriendRowHeight / 2, 0);
                y -= FriendRowHeight + RowGap;
            }
            // A hidden list has no bounds to measure; it keeps its place until shown.
            if (view.gameObject.activeInHierarchy) view.RestrictWithinBounds(true);
        }

        static Friend FriendRow(Transform grid, SocialPages pages, int d)
        {
            var go = UiKit.Node(grid, "Friend");
            var face = UiKit.Panel(go.transform, "Frame", RowWidth, FriendRowHeight, Vector2.Zero, SocialKit.CardDark, d + 1);
            face.raycastTarget = true;
            // The button sits on the frame, which spans the whole row and accepts raycasts, so a
            // tap anywhere on the frame reaches the row's OnClick.
            var button = face.gameObject.AddComponent<UIButton>();
            UiKit.Sprite(go.transform, "Avatar", SocialArt.Person(), 84, 84, new Vector2(262, 0), Color.white, d + 2);
            var name = UiKit.PlayerName(UiKit.Label(go.transform, "Name", "", 36, new Vector2(70, 0), MenuArt.Ink, d + 2, Font.Bold, 300));
            name.pivot = new Vector2(0.5f, 0.5f);
            var row = go.AddComponent<Friend>();
            row._friendName = name;
            // The three marks occupy the same place and start inactive, so no state is shown until
            // the row switches one on.
            row._onlineGo = Mark(go.transform, "Online", Online, "friend_online", d);
            row._offlineGo = Mark(go.transform, "Offline", Offline, "friend_offline", d);
            row._inGameGo = Mark(go.transform, "InGame", InGame, "friend_in_game", d);
            // An invitation closes the social pages through the shared SocialPages object.
            row.onInvited = pages.CloseAll;
            button.onClick.Add(row.OnClick);
            return row;
        }

        /// <summary>One presence mark: a coloured dot and its word, on the row's left.</summary>
        static GameObject Mark(Transform row, string name, Color color, string key, int d)
        {
            var mark = UiKit.Node(row, name, new Vector2(-200, 0));
            UiKit.Sprite(mark.transform, "Dot", SocialArt.Dot(), 30, 30, new Vector2(-85, 0), color, d + 3);
            UiKit.Label(mark.transform, "State", Localization.Get(key), 28, new Vector2(10, 0), color, d + 3, Font.Bold, 170);
            mark.SetActive(false);
            return mark;
        }

        static FriendRequest RequestRow(Transform grid, FriendManager manager, int d)
        {
            var go = UiKit.Node(grid, "Request");
            UiKit.Panel(go.transform, "Frame", RowWidth, RequestRowHeight, Vector2.Zero, SocialKit.Card, d + 1);
            UiKit.Sprite(go.transform, "Avatar", SocialArt.Person(), 84, 84, new Vector2(262, 0), Color.white, d + 2);
            var name = UiKit.PlayerName(UiKit.Label(go.transform, "Name", "", 34, new Vector2(100, 0), MenuArt.Ink, d + 2, Font.Bold, 220));
            var row = go.AddComponent<FriendRequest>();
            row._friendName = name;
            UiKit.Button(go.transform, "Accept", Localization.Get("accept"), new Vector2(-95, 0), MenuArt.Play, d + 2, 150, 76, 30).onClick.Add(row.Accept);
            UiKit.Button(go.transform, "Reject", Localization.Get("reject"), new Vector2(-240, 0), MenuArt.Danger, d + 2, 120, 76, 30).onClick.Add(row.Reject);
            // The callback is looked up when the row closes, not when it is built, so a later
            // assignment still counts and a missing one is skipped.
            row.onClosed = () => manager.onRowsChanged?.Invoke();
            return row;
        }
    }
}
