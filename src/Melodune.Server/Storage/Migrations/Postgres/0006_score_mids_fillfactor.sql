-- as the other counter tables: room per page for updates in place
ALTER TABLE score_mids SET (fillfactor = 70);
