using System.Numerics;
using Controllers;
using Pelmaviston.Runtime;
using Views;
using Utils;
using Views.Social;

namespace Scenes.Main
{
    /// <summary>The friends page: own tag with a copy control, add by tag, the requests, then the friends.</summary>
    static class FriendsPageBuilder
    {
        const float TitleY = 565;
        static readonly Vector2 TagAt = new(0, 450);
        static readonly Vector2 AddAt = new(0, 320);
        static readonly Vector2 ListAt = new(0, -145);
        const float ListWidth = 660, ListHeight = 740;
        const float RowWidth = 640, FriendRowHeight = 112, RequestRowHeight = 120, HeaderHeight = 64, RowGap = 12;
        static readonly Vector2 CloseAt = new(0, -570);
        static readonly Color Online = Color.FromHex("#35d07f");
        static readonly Color Offline = Color.FromHex("#8c88a8");
        static readonly Color InGame = Color.FromHex("#ffae3a");

        public static GameObject Build(Transform parent, SocialPages pages, FriendManager manager, int layer)
        {
            var page = SocialKit.Layer(parent, "FriendsPage", layer);
            var t = page.transform;
            SocialKit.Backdrop(t, 0);
            SocialKit.Title(t, "friends", TitleY, 2);

            // Own tag: what a friend types to find this player; the copy control puts it on the clipboard.
            var tag = UiKit.Node(t, "OwnTag", TagAt);
            UiKit.Panel(tag.transform, "Frame", RowWidth, 110, Vector2.Zero, SocialKit.Card, 1);
            UiKit.Label(tag.transform, "Caption", Localization.Get("your_tag_caption"), 26, new Vector2(120, 22), SocialKit.Soft, 2, null, 360);
            manager._playerTag = UiKit.Label(tag.transform, "Tag", "", 40, new Vector2(120, -18), MenuArt.Gold, 2, Font.Bold, 360);
            var copy = UiKit.Button(tag.transform, "Copy", Localization.Get("copy"), new Vector2(-215, 0), MenuArt.Sky, 2, 170, 78, 30);
            copy.onClick.Add(manager.CopyTag);
            pages.copyButton = copy;

            // Add by tag.
            var add = UiKit.Node(t, "AddFriend", AddAt);
            UiKit.Panel(add.transform, "Frame", RowWidth, 120, Vector2.Zero, SocialKit.Card, 1);
            var field = UiKit.Panel(add.transform, "Field", 400, 80, new Vector2(100, 0), SocialKit.Field, 2);
            field.raycastTarget = true;
            var fieldText = UiKit.Label(field.transform, "Text", "", 34, Vector2.Zero, MenuArt.Ink, 3, null, 370);
            var input = field.gameObject.AddComponent<UIInput>();
            input.label = fieldText;
            input.defaultText = Localization.Get("friend_tag_hint");
            input.characterLimit = 16;
            input.validation = UIInput.Validation.Alphanumeric;
            input.onSubmit.Add(manager.SendRequest);
            manager._tagInput = input;
            pages.tagInput = input;
            var send = UiKit.Button(add.transform, "Send", Localization.Get("add"), new Vector2(-215, 0), MenuArt.Play, 2, 170, 80, 32);
            send.onClick.Add(manager.SendRequest);
            pages.addButton = send;

            // The list: requests first (answer them), then friends.
            var (view, content) = SocialKit.List(t, "List", ListAt, ListWidth, ListHeight, layer + 1);
            var requestsHeader = Header(content, "RequestsHeader", "friend_requests");
            var friendsHeader = Header(content, "FriendsHeader", "my_friends");
            var empty = UiKit.Paragraph(content, "Empty", Localization.Get("friends_empty"), 30, Vector2.Zero, SocialKit.Soft, 2, 560, 120);
            manager._friendRequestGrid = UiKit.Node(content, "Requests").transform;
            manager._friendGrid = UiKit.Node(content, "Friends").transform;
            manager._friendPrefab = grid => FriendRow(grid, pages);
            manager._friendRequestPrefab = grid => RequestRow(grid, manager);
            manager.onRowsChanged = () => Layout(manager, requestsHeader, friendsHeader, empty.gameObject, view);

            // The badge on the menu's friends button goes when the page is seen.
            page.AddComponent<EnableAction>().onShow = () => { if (manager._notificationGo != null) manager._notificationGo.SetActive(false); };
            SocialKit.Close(t, CloseAt, 2, () => page.SetActive(false));
            page.SetActive(false);
            return page;
        }

        static GameObject Header(Transform content, string name, string key)
        {
            var l = UiKit.Label(content, name, Localization.Get(key), 34, Vector2.Zero, MenuArt.Gold, 2, Font.Bold, RowWidth - 40);
            l.pivot = new Vector2(1, 0.5f);
            l.alignment = TextAlignment.Right;
            return l.gameObject;
        }

        /// <summary>Stacks the requests' header and rows, then the friends' header and rows, top down.</summary>
        static void Layout(FriendManager m, GameObject requestsHeader, GameObject friendsHeader, GameObject empty, UIScrollView view)
        {
            float y = -HeaderHeight / 2;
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
                y -= HeaderHeight / 2;
            }
            friendsHeader.transform.localPosition = new Vector3(RowWidth / 2 - 10, y, 0);
            y -= HeaderHeight / 2 + RowGap;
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

        static Friend FriendRow(Transform grid, SocialPages pages)
        {
            var go = UiKit.Node(grid, "Friend");
            var face = UiKit.Panel(go.transform, "Frame", RowWidth, FriendRowHeight, Vector2.Zero, SocialKit.CardDark, 1);
            face.raycastTarget = true;
            var button = face.gameObject.AddComponent<UIButton>();
            UiKit.Sprite(go.transform, "Avatar", SocialArt.Person(), 84, 84, new Vector2(262, 0), Color.white, 2);
            var name = UiKit.Label(go.transform, "Name", "", 36, new Vector2(70, 0), MenuArt.Ink, 2, Font.Bold, 300);
            name.pivot = new Vector2(0.5f, 0.5f);
            var row = go.AddComponent<Friend>();
            row._friendName = name;
            row._onlineGo = Mark(go.transform, "Online", Online, "friend_online");
            row._offlineGo = Mark(go.transform, "Offline", Offline, "friend_offline");
            row._inGameGo = Mark(go.transform, "InGame", InGame, "friend_in_game");
            row.onInvited = pages.CloseAll;
            row._tooltip = pages.tooltip;
            button.onClick.Add(row.OnClick);
            return row;
        }

        /// <summary>One presence mark: a coloured dot and its word, on the row's left.</summary>
        static GameObject Mark(Transform row, string name, Color color, string key)
        {
            var mark = UiKit.Node(row, name, new Vector2(-200, 0));
            UiKit.Sprite(mark.transform, "Dot", SocialArt.Dot(), 30, 30, new Vector2(-85, 0), color, 3);
            UiKit.Label(mark.transform, "State", Localization.Get(key), 28, new Vector2(10, 0), color, 3, Font.Bold, 170);
            mark.SetActive(false);
            return mark;
        }

        static FriendRequest RequestRow(Transform grid, FriendManager manager)
        {
            var go = UiKit.Node(grid, "Request");
            UiKit.Panel(go.transform, "Frame", RowWidth, RequestRowHeight, Vector2.Zero, SocialKit.Card, 1);
            UiKit.Sprite(go.transform, "Avatar", SocialArt.Person(), 84, 84, new Vector2(262, 0), Color.white, 2);
            var name = UiKit.Label(go.transform, "Name", "", 34, new Vector2(100, 0), MenuArt.Ink, 2, Font.Bold, 220);
            var row = go.AddComponent<FriendRequest>();
            row._friendName = name;
            UiKit.Button(go.transform, "Accept", Localization.Get("accept"), new Vector2(-95, 0), MenuArt.Play, 2, 150, 76, 30).onClick.Add(row.Accept);
            UiKit.Button(go.transform, "Reject", Localization.Get("reject"), new Vector2(-240, 0), MenuArt.Danger, 2, 120, 76, 30).onClick.Add(row.Reject);
            row.onClosed = () => manager.onRowsChanged?.Invoke();
            return row;
        }
    }
}
