-- The lobby: the demo's first screen. Its layout comes from the "ui/lobby" bundle; this file wires the buttons to the
-- shell's services: the language switch, the shop, the sign-in providers, the notice popup, music and click sounds,
-- the banner carousel, and the scrolling list of sub-games, which start through the update path.
Lobby = Lobby or {}

local GameCore = Framework.GameCore
local Cookie = GameCore.Utils.GameCookie
local PreloadManager = GameCore.HotfixLoad.PreloadManager

local UI_BUNDLE, AUDIO_BUNDLE = "ui/lobby", "audio/lobby"
local GAME_COUNT = 8 -- the list's entries; only sub-game 1 is published so far
local COIN_PACK = "hexwillow.coin01"
local COINS_PER_PACK = 100

local store       -- game 0's asset store
local root        -- the lobby's scene object
local clicks      -- the lobby's LuaUI: every button of the screen is bound through it
local popupTemplate
local clickSound
local coins = 0

local function find(path) return root.transform:Find(path) end

local function label(path) return find(path):GetComponent("LanguageSingle") end

local function showCoins() label("TopBar/Coins"):SetValue({ coins }) end

local function say(path, key, ...)
  local text = label(path)
  text:SetKey(key)
  if select("#", ...) > 0 then text:SetValue({ ... }) end
end

-- Language ------------------------------------------------------------------------------------------------------

local function switchLanguage()
  local language = Cookie.GetKeyAsString("languageType") == "English" and "ChineseTraditional" or "English"
  Cookie.SetKeyAsString("languageType", language)
  GameCore.Language.LanguageManager.Instance:SetLauager(language)
  print("lobby language " .. language)
end

-- Notice popup: the lobby's notice, and what went wrong when a purchase or a sign-in did not go through --------------

local function showNotice(titleKey, bodyKey, ...)
  local popup = scenelib.SceneObject.Instantiate(popupTemplate)
  local title = popup.transform:Find("Panel/Title"):GetComponent("LanguageSingle")
  title:SetKey(titleKey)
  local body = popup.transform:Find("Panel/Body"):GetComponent("LanguageSingle")
  body:SetKey(bodyKey)
  if select("#", ...) > 0 then body:SetValue({ ... }) end
  local panel = popup:AddComponent("LuaUI")
  panel:AddClick(popup.transform:Find("Panel/Close"), function() panel:RemovePopUp() end)
  panel:PopUpWithClose(function() print("lobby notice closed") end, true, true, 0.6)
  print("lobby notice open: " .. bodyKey)
end

local function openNotice() showNotice("lobby.notice_title", "lobby.notice_body") end

-- Shop: one coin pack on the platform's store ---------------------------------------------------------------------

-- A real game has its server check the receipt before it credits the coins; the demo credits them at once.
local function credit(ok, receipt)
  if not ok then
    print("lobby purchase failed")
    showNotice("lobby.buy_failed_title", "lobby.buy_failed")
    return
  end
  coins = coins + COINS_PER_PACK
  Cookie.SetKeyAsInt("lobby.coins", coins)
  showCoins()
  say("Banner/Subtitle", "lobby.bought", COINS_PER_PACK)
  print("lobby bought " .. COIN_PACK .. ", coins " .. coins)
end

local function openShop()
  local pay = GameCore.ApplePay.Instance
  if not pay:IsInitialized() then
    say("Banner/Subtitle", "lobby.shop_closed")
    return
  end
  pay:PurchaseAtID(COIN_PACK)
end

local function prepareShop()
  GameCore.ApplePay.Instance:GetAllShopButtons({ COIN_PACK },
    function(prices) print("lobby shop open, " .. COIN_PACK .. " at " .. tostring(prices[0])) end,
    function() print("lobby shop waiting for the store") end,
    credit)
end

-- Sign-in ---------------------------------------------------------------------------------------------------------

local function signedIn(name)
  say("Banner/Subtitle", "lobby.signed_in", name)
  print("lobby signed in as " .. name)
end

-- The reason is the provider's own text (a cancel, no account on this desktop, ...).
local function signInFailed(reason)
  print("lobby sign-in failed: " .. tostring(reason))
  showNotice("lobby.sign_in_failed_title", "lobby.sign_in_failed", tostring(reason))
end

local function prepareSignIn()
  local google = GameCore.GooglePlayManager.Instance
  -- The result holds the auth code, the display name, the family name, the ID token and the user ID (host arrays
  -- count from 0).
  google:SetLuaFunc(function(user) signedIn(user[1]) end, function(status, message) signInFailed(message) end)
  -- Facebook hands over its access token, which is for the game server: the lobby only greets.
  GameCore.FaceBookManager.Instance:SetFaceBookInit(nil, function() signedIn("Facebook") end, signInFailed)
end

-- Sub-games ---------------------------------------------------------------------------------------------------------

-- Brings the sub-game up to date from the CDN, then the update controller runs its Main.lua and its Install. A game
-- that cannot start (its update declined with nothing to start on, its files or scripts broken) ends with "ioError":
-- its loading view is gone already, and the lobby says why (the reason is a language key) and goes on.
local function startGame(id)
  print("lobby starting game " .. id)
  local params = string.format('{"from":"lobby","coins":%d}', coins)
  local preload = PreloadManager.AddPreload(id, params, nil)
  preload:AddEventListener("complete", function()
    PreloadManager.DisposePreload()
    root:SetActive(false)
  end)
  preload:AddEventListener("ioError", function(e)
    say("Banner/Subtitle", tostring(e.Data))
    print("lobby game " .. id .. " did not start: " .. tostring(e.Data))
  end)
end

-- The list of sub-games: a recycling scroll view, so its card objects are reused as they scroll by --------------------

local PLAYABLE, SOON = Color.New(0, 0.54, 0.48, 1), Color.New(0.22, 0.28, 0.31, 1)
local cardGame = {} -- card object -> the game it shows now

local function onCard(card)
  local game = cardGame[card]
  if game == 1 then startGame(1) else print("lobby game " .. game .. " is not out yet") end
end

local function fillCard(card, index)
  local game = index + 1
  if not cardGame[card] then clicks:AddClick(card, onCard) end
  cardGame[card] = game
  card:GetComponent("Image").color = game == 1 and PLAYABLE or SOON
  local name = card.transform:Find("Name"):GetComponent("LanguageSingle")
  if game == 1 then name:SetKey("lobby.game1") else name:SetKey("lobby.game_n"); name:SetValue({ game }) end
  card.transform:Find("State"):GetComponent("LanguageSingle"):SetKey(game == 1 and "lobby.play" or "lobby.game_soon")
end

local function buildList()
  local list = find("Games/View").sceneObject:AddComponent("ScrollView")
  list.viewport = find("Games/View/Viewport")
  list.content = find("Games/View/Viewport/Content")
  list.prefab = find("Games/View/Viewport/Content/Card")
  list:Initialized(GAME_COUNT, Vector2.New(0, 12), fillCard)
end

-- The banner: a carousel of three pages that slides on its own and follows the finger --------------------------------

local CANVAS_WIDTH, PAGE_WIDTH = 960, 536
local PAGES = { "lobby.welcome", "lobby.page_game", "lobby.page_shop" }
local DOT_ON, DOT_OFF = Color.New(1, 1, 1, 1), Color.New(1, 1, 1, 0.35)

local function pageOf(index) return index % #PAGES + 1 end

local function showPage(cell, index)
  cell.transform:Find("Title"):GetComponent("LanguageSingle"):SetKey(PAGES[pageOf(index)])
end

local function markDot(cell, index)
  for i = 1, #PAGES do
    find("Banner/Dots/Dot" .. (i - 1)):GetComponent("Image").color = i == pageOf(index) and DOT_ON or DOT_OFF
  end
end

local pageActions = { openNotice, function() startGame(1) end, openShop }

local function buildBanner()
  local carousel = find("Banner/Carousel").sceneObject:AddComponent("ScrollCell")
  carousel:StartMoveAni(0, CANVAS_WIDTH, PAGE_WIDTH, showPage, markDot, function(index) pageActions[pageOf(index)]() end)
end

-- Sound ---------------------------------------------------------------------------------------------------------

function Lobby.playClick()
  if clickSound then GameCore.Utils.AudioManager.PlayEffect(clickSound, 0.8) end
end

-- The shell tells the game's sound module of every popup it closes.
Sound = Sound or {}
Sound.RemovePopUp = Lobby.playClick

local function startMusic()
  store:LoadAudioClip(AUDIO_BUNDLE, { "bgm", "click" }, function(clips)
    clickSound = clips[1]
    GameCore.Utils.AudioManager.PlayBgm(clips[0], true, 0.4)
  end)
end

-- The screen ------------------------------------------------------------------------------------------------------

local function bindButtons()
  clicks = root:AddComponent("LuaUI")
  clicks.normalLuaFunction = Lobby.playClick
  clicks:AddClick(find("TopBar/Language"), switchLanguage)
  clicks:AddClick(find("TopBar/Google"), function() GameCore.GooglePlayManager.Instance:OnSignIn() end)
  clicks:AddClick(find("TopBar/Facebook"), function() GameCore.FaceBookManager.Instance:LoginWithFaceBook() end)
  clicks:AddClick(find("TopBar/Shop"), openShop)
  clicks:AddClick(find("Banner/Notice"), openNotice)
end

-- Shows the lobby again when a sub-game hands back.
function Lobby.Show()
  if not root then return end
  root:SetActive(true)
  print("lobby back from a sub-game")
end

-- Builds the lobby once its templates have loaded; onShown runs when it stands.
function Lobby.Open(onShown)
  store = GameCore.GameResourceManager.GetResource(0)
  coins = Cookie.GetKeyAsInt("lobby.coins", 0)
  store:LoadPrefab(UI_BUNDLE, { "Lobby", "NoticePopup" }, function(templates)
    root = scenelib.SceneObject.Instantiate(templates[0])
    popupTemplate = templates[1]
    showCoins()
    bindButtons()
    buildList()
    buildBanner()
    print("lobby shown")
    if onShown then onShown() end
    startMusic()
    prepareShop()
    prepareSignIn()
  end)
end
