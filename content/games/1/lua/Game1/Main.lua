-- Entry script of sub-game 1. The update controller runs this file, then calls Game1.Install with the parameters
-- game 0's script gave when it started the sub-game. Its screen is a title and a way back to the lobby.
Game1 = Game1 or {}

local MIDDLE_CENTER = 4 -- text anchor

local function node(name, parent, position, size)
  local object = scenelib.SceneObject.New(name)
  local rect = object:AddComponent("RectTransform")
  if parent then rect:SetParent(parent, false) end
  rect.anchoredPosition = position or Vector2.New(0, 0)
  if size then rect.sizeDelta = size end
  return object, rect
end

local function label(parent, text, position, size, fontSize)
  local object = node("Label", parent, position, size)
  local t = object:AddComponent("Text")
  t.font = scenelib.PackagedResources.Load("Fonts/msyhbold")
  t.fontSize = fontSize
  t.alignment = MIDDLE_CENTER
  t.text = text
  return t
end

local function buildScreen(params)
  local screen, screenRect = node("Game1Screen")
  screen:AddComponent("Canvas").sortingOrder = 5
  screen:AddComponent("GraphicRaycaster")
  screenRect.anchorMin = Vector2.New(0, 0)
  screenRect.anchorMax = Vector2.New(1, 1)
  screenRect.sizeDelta = Vector2.New(0, 0)
  screen:AddComponent("Image").color = Color.New(0.0, 0.54, 0.48, 1)
  label(screenRect, "Game 1", Vector2.New(0, 60), Vector2.New(600, 90), 64)
  local from = params:match('"from":"(%w+)"') or "?"
  label(screenRect, "started from the " .. from, Vector2.New(0, -10), Vector2.New(600, 40), 24)

  local back, backRect = node("Back", screenRect, Vector2.New(0, -90), Vector2.New(200, 56))
  back:AddComponent("Image").color = Color.New(0.1, 0.14, 0.2, 1)
  label(backRect, "Back", Vector2.New(0, 0), Vector2.New(200, 56), 26)
  local clicks = screen:AddComponent("LuaUI")
  clicks:AddClick(back:AddComponent("Button").sceneObject, function()
    scenelib.SceneObject.Destroy(screen)
    if Lobby then Lobby.Show() end
  end)
end

function Game1.Install(params)
  Game1.params = params
  print("Game1 Install " .. tostring(params))
  buildScreen(params)
end
