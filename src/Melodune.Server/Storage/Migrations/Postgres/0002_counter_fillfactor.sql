-- Counter rows change on nearly every score post; free room in each page keeps those updates in place.
ALTER TABLE score_counts SET (fillfactor = 70);
ALTER TABLE score_buckets SET (fillfactor = 70);
ALTER TABLE scores SET (fillfactor = 80);
