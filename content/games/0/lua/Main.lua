-- Entry script of the demo game. The shell runs this file, then calls Setup once and Update every frame.
require "kits/Kits"
require "global/Global"

local MIDDLE_CENTER = 4 -- text anchor
local frames = 0
local barRect
local barWidth = 280

-- A full-screen canvas with a centred panel and a progress bar that fills as frames go by.
local function buildScreen()
  local canvasObject = scenelib.SceneObject.New("DemoCanvas")
  canvasObject:AddComponent("RectTransform")
  canvasObject:AddComponent("Canvas")

  local panel = scenelib.SceneObject.New("Panel")
  local panelRect = panel:AddComponent("RectTransform")
  panelRect:SetParent(canvasObject.transform, false)
  panelRect.anchorMin = Vector2.New(0.5, 0.5)
  panelRect.anchorMax = Vector2.New(0.5, 0.5)
  panelRect.sizeDelta = Vector2.New(320, 160)
  panel:AddComponent("Image").color = Color.New(0.16, 0.42, 0.75, 1)

  local titleObject = scenelib.SceneObject.New("Title")
  local titleRect = titleObject:AddComponent("RectTransform")
  titleRect:SetParent(panelRect, false)
  titleRect.anchoredPosition = Vector2.New(0, 20)
  titleRect.sizeDelta = Vector2.New(300, 80)
  local title = titleObject:AddComponent("Text")
  title.font = scenelib.PackagedResources.Load("Fonts/msyh")
  title.fontSize = 26
  title.alignment = MIDDLE_CENTER
  -- The title follows the language table: the packaged one at first, game 0's bundled one once it has loaded.
  titleObject:AddComponent("LanguageSingle"):SetKey("demo.title")

  local versionObject = scenelib.SceneObject.New("Resources")
  local versionRect = versionObject:AddComponent("RectTransform")
  versionRect:SetParent(panelRect, false)
  versionRect.anchoredPosition = Vector2.New(0, -25)
  versionRect.sizeDelta = Vector2.New(300, 30)
  local version = versionObject:AddComponent("Text")
  version.font = scenelib.PackagedResources.Load("Fonts/msyh")
  version.fontSize = 18
  version.alignment = MIDDLE_CENTER
  version.text = "<color=#FFD54A>resources " .. DemoGlobal.resources .. "</color>"

  local barObject = scenelib.SceneObject.New("Bar")
  barRect = barObject:AddComponent("RectTransform")
  barRect:SetParent(panelRect, false)
  barRect.anchorMin = Vector2.New(0.5, 0)
  barRect.anchorMax = Vector2.New(0.5, 0)
  barRect.anchoredPosition = Vector2.New(0, 30)
  barRect.sizeDelta = Vector2.New(0, 16)
  barObject:AddComponent("Image").color = Color.New(0.95, 0.78, 0.2, 1)
end

-- Counts the demo's runs in the preferences; the shell saves them when it quits.
local function countRun()
  local cookie = Framework.GameCore.Utils.GameCookie
  local runs = cookie.GetKeyAsInt("demo.runs", 0) + 1
  cookie.SetKeyAsInt("demo.runs", runs)
  print("demo run " .. runs)
end

-- The boot leaves its loading screen up until the game's own screen stands.
local function closeLoadingScreen()
  local loading = scenelib.SceneObject.Find("PreloaderUI(Clone)")
  if loading then scenelib.SceneObject.Destroy(loading) end
end

function Setup()
  print("demo Setup")
  countRun()
  DemoKits.greet("demo")
  buildScreen()
  closeLoadingScreen()
  -- Game 0's store is up now, so this reloads the stored language from its bundle (the published table).
  local language = Framework.GameCore.Utils.GameCookie.GetKeyAsString("languageType")
  Framework.GameCore.Language.LanguageManager.Instance:SetLauager(language)
end

function Update()
  frames = frames + 1
  if barRect then barRect.sizeDelta = Vector2.New(barWidth * (frames % 120) / 119, 16) end
end
