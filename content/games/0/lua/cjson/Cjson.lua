-- Cjson: the demo keeps this folder so its script bundle exists; real games put their cjson helpers here.
DemoCjson = DemoCjson or {}
