-- Global: the demo keeps this folder so its script bundle exists; real games put their global helpers here.
DemoGlobal = DemoGlobal or {}
